using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A set of shader parameter values keyed by <see cref="ShaderParams"/> id. Materials keep their parameters in
/// one; renderers carry one as per-renderer overrides that the backend applies over the material when drawing.
/// Storage only grows, so setting the same parameters every frame allocates nothing.
/// </summary>
public sealed class ParameterBlock
{
    private Entry[] entries = new Entry[4];
    private int count;

    public int Count => count;

    public bool IsEmpty => count == 0;

    /// <summary>Grows on every change; the backend compares it to skip re-uploads.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        if (count == 0) return;
        Array.Clear(entries, 0, count);
        count = 0;
        Version++;
    }

    public void SetFloat(int id, float value) => Set(id, ParameterKind.Float, new Vector4(value, 0, 0, 0), null);

    public void SetVector(int id, Vector4 value) => Set(id, ParameterKind.Vector, value, null);

    public void SetColor(int id, Color value) => Set(id, ParameterKind.Color, value.ToVector4(), null);

    public void SetTexture(int id, Texture? value) => Set(id, ParameterKind.Texture, default, value);

    public void SetFloat(string name, float value) => SetFloat(ShaderParams.Id(name), value);

    public void SetVector(string name, Vector4 value) => SetVector(ShaderParams.Id(name), value);

    public void SetColor(string name, Color value) => SetColor(ShaderParams.Id(name), value);

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderParams.Id(name), value);

    public bool Has(int id) => IndexOf(id) >= 0;

    public bool TryGetFloat(int id, out float value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? entries[i].Value.X : 0f;
        return i >= 0 && entries[i].Kind != ParameterKind.Texture;
    }

    public bool TryGetVector(int id, out Vector4 value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? entries[i].Value : default;
        return i >= 0 && entries[i].Kind != ParameterKind.Texture;
    }

    public bool TryGetTexture(int id, out Texture? value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? entries[i].Texture : null;
        return i >= 0 && entries[i].Kind == ParameterKind.Texture;
    }

    /// <summary>The value, or 0 when the parameter is not set.</summary>
    public float GetFloat(int id) => TryGetFloat(id, out float v) ? v : 0f;

    public Vector4 GetVector(int id) => TryGetVector(id, out var v) ? v : default;

    public Color GetColor(int id) => TryGetVector(id, out var v) ? Color.FromVector4(v) : Color.Clear;

    public Texture? GetTexture(int id) => TryGetTexture(id, out var t) ? t : null;

    public float GetFloat(string name) => GetFloat(ShaderParams.Id(name));

    public Vector4 GetVector(string name) => GetVector(ShaderParams.Id(name));

    public Color GetColor(string name) => GetColor(ShaderParams.Id(name));

    public Texture? GetTexture(string name) => GetTexture(ShaderParams.Id(name));

    /// <summary>Makes this block an exact copy of <paramref name="source"/>, reusing storage.</summary>
    public void CopyFrom(ParameterBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        if (entries.Length < source.count) entries = new Entry[source.entries.Length];
        Array.Copy(source.entries, entries, source.count);
        if (count > source.count) Array.Clear(entries, source.count, count - source.count);
        count = source.count;
        Version++;
    }

    /// <summary>The i-th parameter, for backends that walk every value (order is the order of first setting).</summary>
    public (int Id, ParameterKind Kind, Vector4 Value, Texture? Texture) GetAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var e = ref entries[index];
        return (e.Id, e.Kind, e.Value, e.Texture);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Id == id) return i;
        }

        return -1;
    }

    private void Set(int id, ParameterKind kind, Vector4 value, Texture? texture)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            i = count++;
        }

        entries[i] = new Entry { Id = id, Kind = kind, Value = value, Texture = texture };
        Version++;
    }

    private struct Entry
    {
        public int Id;
        public ParameterKind Kind;
        public Vector4 Value;
        public Texture? Texture;
    }
}
