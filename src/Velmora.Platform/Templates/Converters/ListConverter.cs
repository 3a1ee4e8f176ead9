/*
 * Handles exactly List<T>, not derived lists or interfaces, passing the elements through
 * CollectionForm and rebuilding a list of the declared type from the boxed items.
 */
using System.Collections;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates.Converters;

/// <summary>List&lt;T&gt;, in the same form as arrays; null stays null.</summary>
internal sealed class ListConverter : IStoredValueConverter
{
    public bool CanConvert(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && StoredValueConverters.Find(type.GetGenericArguments()[0]) != null;

    public JsonNode? Write(object? value, Type type, StoredWriteContext context) =>
        value is IList list ? CollectionForm.Write(list, type.GetGenericArguments()[0], context) : null;

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        if (node == null) return null;
        var items = CollectionForm.Read(node, type.GetGenericArguments()[0], context);
        // The length is passed to the List<T>(int capacity) constructor: the list starts empty
        // with room for all items, and Add keeps their order.
        var list = (IList)Activator.CreateInstance(type, items.Length)!;
        foreach (var item in items) list.Add(item);
        return list;
    }
}
