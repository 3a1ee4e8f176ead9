using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>
/// Turns stored field values of some types into JSON and back. Register your own with
/// <see cref="StoredValueConverters.Register"/>; a registered converter wins over the built-in ones.
/// </summary>
public interface IStoredValueConverter
{
    bool CanConvert(Type type);

    JsonNode? Write(object? value, Type type, StoredWriteContext context);

    /// <summary>Reads a value; on bad input throw <see cref="StoredReadContext.Error"/> so the message names the member.</summary>
    object? Read(JsonNode? node, Type type, StoredReadContext context);
}
