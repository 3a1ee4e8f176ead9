/*
 * Holds the layout logic that the array and list converters share. Both directions ask
 * StoredValueConverters for the element type's converter, and an INumberTupleConverter selects the
 * flat layout; since Write and Read make the same test, they agree on the form. All other elements
 * go through the context one by one, and Read returns boxed items for the caller to copy into its
 * own collection type.
 */
using System.Collections;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates.Converters;

/// <summary>
/// The JSON form shared by arrays and lists: a JSON array of the elements' forms, or, for elements
/// that are number tuples (vectors, colours), one flat array of numbers: [x0, y0, z0, x1, y1, z1, …].
/// </summary>
internal static class CollectionForm
{
    public static JsonArray Write(IList items, Type elementType, StoredWriteContext context)
    {
        var array = new JsonArray();
        if (StoredValueConverters.Find(elementType) is INumberTupleConverter tuple)
        {
            // One stack buffer serves all items, so ToNumbers has to fill all Width slots or
            // numbers of the previous item would be written again.
            Span<float> numbers = stackalloc float[tuple.Width];
            foreach (var item in items)
            {
                tuple.ToNumbers(item!, numbers);
                foreach (var n in numbers) array.Add(StoredJson.Number(n));
            }

            return array;
        }

        foreach (var item in items) array.Add(context.WriteValue(item, elementType));
        return array;
    }

    public static object?[] Read(JsonNode? node, Type elementType, StoredReadContext context)
    {
        if (node is not JsonArray array) throw context.Error($"expected an array, found {StoredJson.Describe(node)}");
        if (StoredValueConverters.Find(elementType) is INumberTupleConverter tuple)
        {
            int width = tuple.Width;
            // With width 4, 8 numbers make 2 elements, 10 leave a remainder of 2 and are refused,
            // and an empty array gives an empty result.
            if (array.Count % width != 0)
                throw context.Error($"expected a flat array of numbers, {width} per {elementType.Name}; found {array.Count} numbers");
            var result = new object?[array.Count / width];
            Span<float> numbers = stackalloc float[width];
            for (int i = 0; i < result.Length; i++)
            {
                // Element i starts at i * width: with width 4, element 1 takes indexes 4 to 7.
                for (int k = 0; k < width; k++) numbers[k] = StoredJson.ReadFloat(array[i * width + k], context);
                result[i] = tuple.FromNumbers(numbers, context);
            }

            return result;
        }

        var items = new object?[array.Count];
        for (int i = 0; i < items.Length; i++) items[i] = context.ReadElement(array[i], elementType, i);
        return items;
    }
}
