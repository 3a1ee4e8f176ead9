/*
 * Deals with null itself and hands other values to the context under the underlying type, so int?
 * is stored just as int is.
 */
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates.Converters;

/// <summary>A nullable struct: null, or the form of its underlying type.</summary>
internal sealed class NullableConverter : IStoredValueConverter
{
    public bool CanConvert(Type type) => Nullable.GetUnderlyingType(type) is { } inner && StoredValueConverters.Find(inner) != null;

    /// <summary>
    /// Boxing a nullable that has a value yields the boxed underlying value, so nothing needs
    /// unwrapping first.
    /// </summary>
    public JsonNode? Write(object? value, Type type, StoredWriteContext context) =>
        value == null ? null : context.WriteValue(value, Nullable.GetUnderlyingType(type)!);

    public object? Read(JsonNode? node, Type type, StoredReadContext context) =>
        node == null ? null : context.ReadValue(node, Nullable.GetUnderlyingType(type)!);
}
