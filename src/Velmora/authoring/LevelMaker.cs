using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;

namespace Velmora;

/// <summary>
/// The level-authoring tool: turns a small pixel picture into a level, every colour region a paint
/// floor with raised outlines along its borders. Only the make-level command drives it; nothing
/// happens when a scene starts. Its log is the tool's diagnostic record and is written in full.
/// </summary>
public partial class LevelMaker : Behaviour
{
    public const string DefaultLogFile = "LevelMakerLog.txt";

#pragma warning disable CA1051 // authored fields keep the names level files store
    public Texture2D? texture;
    public float borderHeight = 0.3f;
    public float borderWidth = 0.3f;
    public float regionDiscardThreshold = 0.1f;
    public float zSize = 5f;
    public Material? outlineMaterial;
    public Material? floorMaterial;
    public Color32 emptyColor = new(0, 0, 0, 0);

    /// <summary>The open log; kept across runs so a second run appends to the same file.</summary>
    public TextWriter? log;
#pragma warning restore CA1051

    /// <summary>Where the log is created when none is open; relative paths are taken from the working directory.</summary>
    internal string logFile = DefaultLogFile;

    protected override void OnDestroy()
    {
        log?.Dispose();
        log = null;
    }

    private void WriteLog(string line)
    {
        if (log == null) return;
        log.WriteLine(line);
        log.Flush();
    }
}
