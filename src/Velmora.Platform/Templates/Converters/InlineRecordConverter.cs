/*
 * Walks a type's StoredLayout to write each field into a JSON object and to set the fields back on
 * a new instance. Field values go through the context's WriteValue and ReadValue, so records can
 * nest. During the walk context.Member holds the dotted path of the current field, such as
 * "stats.speed", and it is put back afterwards so the caller's next member starts from its own
 * path.
 */
using System.Text.Json.Nodes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Templates.Converters;

/// <summary>
/// A class or struct that is not a component but declares [Stored] fields is written inline as an
/// object of those fields; members missing from the file keep the type's initial values.
/// </summary>
internal sealed class InlineRecordConverter : IStoredValueConverter
{
    /// <summary>
    /// Classes need a parameterless constructor, public or not, because Read creates the instance
    /// before it fills in fields; structs can be created without one.
    /// </summary>
    public bool CanConvert(Type type) =>
        !type.IsAbstract && !type.IsInterface && type != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) != null)
        && StoredLayout.HasStoredFields(type);

    /// <summary>
    /// OnBeforeStore runs before the first field is read, so whatever it changes in stored fields
    /// is what gets written.
    /// </summary>
    public JsonNode? Write(object? value, Type type, StoredWriteContext context)
    {
        if (value == null) return null;
        (value as IStoredCallbacks)?.OnBeforeStore();
        var layout = Layout(type, context.Error);
        var result = new JsonObject();
        var owner = context.Member;
        foreach (var field in layout.Fields)
        {
            context.Member = owner + "." + field.Name;
            result[field.Name] = context.WriteValue(field.GetValue(value), field.FieldType);
        }

        context.Member = owner;
        return result;
    }

    public object? Read(JsonNode? node, Type type, StoredReadContext context)
    {
        // A struct field cannot hold null, so a JSON null becomes a default instance there.
        if (node == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (node is not JsonObject obj) throw context.Error($"expected an object of {type.Name} fields, found {StoredJson.Describe(node)}");
        var layout = Layout(type, context.Error);
        // Held as object, a struct stays in one box, so each SetValue below changes the same
        // instance that is returned.
        var value = Activator.CreateInstance(type, nonPublic: true)!;
        var owner = context.Member;
        foreach (var (name, member) in obj)
        {
            context.Member = owner + "." + name;
            var field = layout.Find(name) ?? throw context.Error($"unknown member of {type.Name}");
            field.SetValue(value, context.ReadValue(member, field.FieldType));
        }

        context.Member = owner;
        // Runs after the loop so the callback sees all fields set; validation skips it.
        if (!context.Validating) (value as IStoredCallbacks)?.OnAfterRestore();
        return value;
    }

    /// <summary>
    /// Rethrows a layout's InvalidOperationException as the context's TemplateException, the type
    /// the other failures here use.
    /// </summary>
    private static StoredLayout Layout(Type type, Func<string, TemplateException> error)
    {
        try { return StoredLayout.Of(type); }
        catch (InvalidOperationException e) { throw error(e.Message); }
    }
}
