/*
 * Gives a float-tuple struct both of its stored forms. Write and Read handle a single value as its
 * own JSON array, while ToNumbers and FromNumbers expose the raw floats for flat storage. Both
 * routes meet in the subclass's Pack and Unpack, so the component order is the same in each.
 */
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>Base for the converter of one struct that is a fixed number of floats; stored as [a, b, …].</summary>
public abstract class NumberTupleConverter<T> : INumberTupleConverter where T : struct
{
    public abstract int Width { get; }

    /// <summary>
    /// The match is exact, so a nullable T is not claimed here.
    /// </summary>
    public bool CanConvert(Type type) => type == typeof(T);

    protected abstract void Pack(T value, Span<float> into);

    protected abstract T Unpack(ReadOnlySpan<float> numbers, StoredReadContext context);

    public void ToNumbers(object value, Span<float> into) => Pack((T)value, into);

    public object FromNumbers(ReadOnlySpan<float> numbers, StoredReadContext context) => Unpack(numbers, context);

    public JsonNode? Write(object? value, Type type, StoredWriteContext context)
    {
        Span<float> numbers = stackalloc float[Width];
        // Unboxing needs a non-null value whose type is exactly T.
        Pack((T)value!, numbers);
        var array = new JsonArray();
        foreach (var n in numbers) array.Add(StoredJson.Number(n));
        return array;
    }

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (node is not JsonArray array || array.Count != Width)
            throw context.Error($"expected an array of {Width} numbers");
        Span<float> numbers = stackalloc float[Width];
        for (int i = 0; i < Width; i++) numbers[i] = StoredJson.ReadFloat(array[i], context);
        return Unpack(numbers, context);
    }
}
