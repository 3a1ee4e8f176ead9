using System.Collections;
using Velmora.Platform.Core;

namespace Velmora.Platform.Routines;

/// <summary>Routines and delayed calls that belong to the world rather than to a behaviour (services, start-up).</summary>
public static class WorldRoutineExtensions
{
    public static Routine StartRoutine(this World world, IEnumerator body) => RoutineRunner.Of(world).Start(body);

    public static void StopRoutine(this World world, Routine? routine) => RoutineRunner.Of(world).Stop(routine);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (real time when <paramref name="unscaled"/>).</summary>
    public static DelayedCall Delay(this World world, float seconds, Action action, bool unscaled = false, Component? owner = null) =>
        RoutineRunner.Of(world).Delay(seconds, action, unscaled, owner);
}
