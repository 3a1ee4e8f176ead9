/*
 * Checks how loaded clips are cached, counted by reference and dropped. Some tests go through a
 * SoundManager, which updates its clip cache as the world steps; the others build a ClipManager
 * directly and must call ManualUpdate themselves after Step has let the loader finish. A clip goes
 * only when it has landed and nobody refers to it, so the tests arrange held, loading and idle
 * clips side by side.
 */
using Orbisk;

namespace Velmora.Tests.sound;

public class ClipManagerTests
{
    /// <summary>
    /// Clip i lasts 10 + i ms, so even c39 (49 ms) is shorter than one frame. The caller disposes
    /// the rig.
    /// </summary>
    private static SoundRig RigWith(int clips)
    {
        var rig = new SoundRig();
        for (int i = 0; i < clips; i++) rig.WithClip($"Se/c{i}", 0.01 + 0.001 * i);
        return rig;
    }

    [Fact]
    public void BeyondTheCacheSizeTheLeastRecentlyRequestedUnreferencedClipsGoAtTheNextUpdate()
    {
        using var rig = RigWith(40);
        var manager = rig.CreateManager();
        for (int i = 0; i < 40; i++) manager.PlaySe($"Se/c{i}", loop: i >= 37);
        var clips = manager.ClipManager!;
        Assert.Equal(40, clips.Count);

        // Every one-shot requested while the others were still loading stole channel 0 (all ended "now"), so
        // c3 still plays on channel 3 and the three loops hold the rest. One update settles the loads and trims
        // the eight least recently requested of the others.
        rig.Step();
        // The eight that went are c0 to c2 and c4 to c8; c3 is skipped because its channel still
        // refers to it.
        Assert.Equal(32, clips.Count);
        for (int i = 0; i < 40; i++) Assert.Equal(i == 3 || i >= 9, clips.Find($"Se/c{i}") != null);
        Assert.Equal(32, rig.Loader.LoadedCount);

        // Requesting an old clip again moves it to the front, so the next trim passes it by.
        manager.PlaySe("Se/c8");
        // Both names were trimmed above, so they load anew and make 34 entries. c8 took channel 3
        // from c3, which leaves c3 and c9 as the oldest unreferenced pair.
        manager.PlaySe("Se/c0");
        rig.Step();
        Assert.Equal(32, clips.Count);
        Assert.NotNull(clips.Find("Se/c8"));
        Assert.NotNull(clips.Find("Se/c0"));
        Assert.Null(clips.Find("Se/c3"));
        Assert.Null(clips.Find("Se/c9"));
    }

    [Fact]
    public void ReferencedAndLoadingClipsStayWhateverTheirRank()
    {
        using var rig = RigWith(5);
        var clips = new ClipManager(rig.Loader, rig.Audio, "", cacheSize: 1);
        var held = clips.Load("Se/c0");
        clips.Load("Se/c1");
        clips.Load("Se/c2");
        held.Refer();
        rig.Step();
        var loading = clips.Load("Se/c3");

        // Four entries against a limit of one: c1 and c2 go, while the reference on c0 and the
        // pending load of c3 keep the cache over its limit.
        clips.ManualUpdate(0f);
        Assert.Equal(new[] { "Se/c0", "Se/c3" }, new[] { "Se/c0", "Se/c1", "Se/c2", "Se/c3" }.Where(n => clips.Find(n) != null));
        Assert.True(loading.Loading);
        Assert.True(clips.IsLoading("Se/c3"));

        rig.Step();
        clips.ManualUpdate(0f);
        // Once landed, c3 loses its protection and goes, though it was requested last.
        Assert.Null(clips.Find("Se/c3"));
        Assert.Same(held, clips.Find("Se/c0"));
        Assert.Equal(1, rig.Loader.LoadedCount);
    }

    [Fact]
    public void TryUnloadDropsAReferenceAndUnloadsOnlyAtZeroAndNeverWhileLoading()
    {
        using var rig = RigWith(3);
        var clips = new ClipManager(rig.Loader, rig.Audio, null, cacheSize: 32);
        var clip = clips.Load("Se/c0");
        rig.Step();
        clips.ManualUpdate(0f);
        Assert.Equal(0.01f, clips.GetClipLength("Se/c0"), 1e-4f);

        clip.Refer();
        clip.Refer();
        // Two references: the first call leaves one and returns false, the second reaches zero and
        // unloads.
        Assert.False(clips.TryUnload("Se/c0"));
        Assert.Same(clip, clips.Find("Se/c0"));
        Assert.True(clips.TryUnload("Se/c0"));
        Assert.Null(clips.Find("Se/c0"));
        Assert.Equal(0f, clips.GetClipLength("Se/c0"));
        Assert.Equal(0, rig.Loader.LoadedCount);

        var loading = clips.Load("Se/c1");
        loading.Refer();
        Assert.False(clips.TryUnload("Se/c1"));
        Assert.Same(loading, clips.Find("Se/c1"));
        Assert.False(clips.TryUnload("Se/unknown"));
    }

    [Fact]
    public void UnloadUnusedKeepsOnlyHeldAndLoadingClips()
    {
        using var rig = RigWith(3);
        var manager = rig.CreateManager();
        manager.PlaySe("Se/c0", loop: true);
        manager.PlaySe("Se/c1");
        rig.Step(2);
        manager.PlaySe("Se/c2");

        // Three clips are far below the cache limit, so c1 goes only because its one-shot has
        // ended.
        manager.UnloadUnused();
        var clips = manager.ClipManager!;
        Assert.NotNull(clips.Find("Se/c0"));
        Assert.Null(clips.Find("Se/c1"));
        Assert.NotNull(clips.Find("Se/c2"));
        Assert.Equal(2, clips.Count);
    }

    [Fact]
    public void DisposingWhileAClipIsLoadingFreesItWhenItLands()
    {
        using var rig = RigWith(2);
        var clips = new ClipManager(rig.Loader, rig.Audio, "", cacheSize: 32);
        clips.Load("Se/c0");
        rig.Step();
        clips.ManualUpdate(0f);
        clips.Load("Se/c1");

        clips.Dispose();
        Assert.Equal(0, clips.Count);
        // The load lands after its owner is gone; unless it is released then, LoadedCount would
        // stay at one.
        rig.Step();
        Assert.Equal(0, rig.Loader.LoadedCount);
    }
}
