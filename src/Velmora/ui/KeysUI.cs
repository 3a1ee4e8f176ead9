using Velmora.Platform.Core;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>A row of keys, the first so many lit.</summary>
[StoredType("KeysUI")]
public sealed class KeysUI : Behaviour
{
    [Stored] private KeyUI?[] keys = Array.Empty<KeyUI?>();

    /// <summary>Wiring for code that builds the widget (the widget templates, tests).</summary>
    public void Bind(IEnumerable<KeyUI> row) => keys = row.ToArray<KeyUI?>();

    /// <summary>Lights the first <paramref name="val"/> keys (clamped to the row) and dims the rest.</summary>
    public void SetValue(int val)
    {
        val = Math.Clamp(val, 0, keys.Length);
        for (int i = 0; i < keys.Length; i++) keys[i]?.Set(i < val);
    }
}
