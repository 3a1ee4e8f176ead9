using System.Numerics;
using Velmora.Platform.Templates;

namespace Velmora;

/// <summary>Where the two tutorial hands stand on one level: first where to suck ink, then where to drop it.</summary>
public sealed class Tutorial
{
    /// <summary>The level's template; its name is matched against the loaded level's name.</summary>
    public ObjectTemplate? level;

    public Vector2 tutorialStep1;

    public Vector2 tutorialStep2;
}
