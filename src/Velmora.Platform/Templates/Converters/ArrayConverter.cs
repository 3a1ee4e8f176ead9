/*
 * Handles single-dimension, zero-based arrays by leaving the JSON layout to CollectionForm and
 * only adding the step from its untyped items to an array of the declared element type.
 */
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates.Converters;

/// <summary>One-dimensional arrays, in the form of <see cref="CollectionForm"/>; null stays null.</summary>
internal sealed class ArrayConverter : IStoredValueConverter
{
    public bool CanConvert(Type type) => type.IsSZArray && StoredValueConverters.Find(type.GetElementType()!) != null;

    public JsonNode? Write(object? value, Type type, StoredWriteContext context) =>
        value is Array array ? CollectionForm.Write(array, type.GetElementType()!, context) : null;

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (node == null) return null;
        var element = type.GetElementType()!;
        var items = CollectionForm.Read(node, element, context);
        // CollectionForm returns object?[], which a field of type int[] could not hold, so
        // SetValue unboxes each item into a typed array.
        var array = Array.CreateInstance(element, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i], i);
        return array;
    }
}
