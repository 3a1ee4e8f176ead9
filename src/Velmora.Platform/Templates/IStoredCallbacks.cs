namespace Velmora.Platform.Templates;

/// <summary>
/// For components and inline records whose run-time state derives from their stored fields
/// (plain components get no lifecycle callbacks to rebuild it in).
/// </summary>
public interface IStoredCallbacks
{
    /// <summary>Before the stored fields are read for a save or a clone.</summary>
    void OnBeforeStore();

    /// <summary>After every stored field of the whole instance is set, before any behaviour is created.</summary>
    void OnAfterRestore();
}
