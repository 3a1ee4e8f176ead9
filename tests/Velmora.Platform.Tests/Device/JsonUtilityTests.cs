/*
 * Fixes the JSON format of JsonUtility through a small class family that mixes fields, properties,
 * a private member and a nested object. One test compares exact output, others read partial or
 * damaged text back. Member order and default values are part of the contract, so changing the
 * declarations below changes the expected strings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Platform.Device;

namespace Velmora.Platform.Tests.Device;

public class JsonUtilityTests
{
    public class BaseRecord
    {
        public int baseField = 1;
    }

    /// <summary>
    /// Names are neither alphabetical nor grouped by kind, so sorting or grouping members would
    /// alter the output. The private field is written because of JsonInclude, while the getter-only
    /// properties and the ignored field are left out.
    /// </summary>
    public class Mixed : BaseRecord
    {
        public int zeta = 2;
        public string Alpha { get; set; } = "a";
        [JsonInclude] private int hidden = 3;
        public float middle = 0.5f;
        public int[] list = { 1, 2 };
        public int Computed => zeta * 2;
        [JsonIgnore] public int ignored = 9;
        public Inner inner = new();

        public int Hidden => hidden;

        public void SetHidden(int value) => hidden = value;
    }

    public class Inner
    {
        public int b = 4;
        public int a = 5;
    }

    [Fact]
    public void WritesCompactInDeclarationOrderAcrossFieldsAndPropertiesBaseFirst()
    {
        Assert.Equal(
            """{"baseField":1,"zeta":2,"Alpha":"a","hidden":3,"middle":0.5,"list":[1,2],"inner":{"b":4,"a":5}}""",
            JsonUtility.ToJson(new Mixed()));
    }

    [Fact]
    public void ReadsAnyOrderIgnoresUnknownAndKeepsDefaultsForMissing()
    {
        // Inner gets only "a", so b must keep the 4 from its initializer.
        var m = JsonUtility.FromJson<Mixed>("""{"inner":{"a":7},"unknown":[1,{"x":2}],"hidden":11,"zeta":5}""")!;
        Assert.Equal(5, m.zeta);
        Assert.Equal(11, m.Hidden);
        Assert.Equal("a", m.Alpha);
        Assert.Equal(7, m.inner.a);
        Assert.Equal(4, m.inner.b);
        Assert.Equal(new[] { 1, 2 }, m.list);
    }

    [Fact]
    public void IndentedOnRequestAndKeepsNonAsciiText()
    {
        var text = JsonUtility.ToJson(new Inner(), prettyPrint: true);
        Assert.Contains("\n", text);
        Assert.Equal(new Inner().b, JsonUtility.FromJson<Inner>(text)!.b);
        // Split on commas, the parts are baseField, zeta, then Alpha at index 2; the text must
        // appear unescaped.
        Assert.Equal("\"Alpha\":\"が存在しません\"", JsonUtility.ToJson(new Mixed { Alpha = "が存在しません" }).Split(',')[2]);
    }

    /// <summary>
    /// Valid JSON of the wrong shape fails the same way as broken syntax.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"zeta\":\"text\"}")]
    [InlineData("[1,2]")]
    public void DamagedTextThrowsJsonException(string json) => Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJson<Mixed>(json));
}
