/*
 * Compares the component search that fills a caller's list with the one that returns an array,
 * over a tree holding an inactive branch and a destroyed component.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Testing;

namespace Velmora.Platform.Tests.Core;

public class ComponentSearchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_list_search_finds_what_the_array_search_finds_replaces_the_lists_contents_and_allocates_nothing(bool includeInactive)
    {
        var world = new World(new FixedStepClock(1.0 / 60.0));
        var root = world.CreateObject("root");
        root.AddComponent<Camera>();
        var hidden = world.CreateObject("hidden", root.Transform);
        hidden.AddComponent<Camera>();
        world.CreateObject("deep", world.CreateObject("mid", hidden.Transform).Transform).AddComponent<Camera>();
        world.CreateObject("shown", root.Transform).AddComponent<Camera>();
        var gone = world.CreateObject("gone", root.Transform).AddComponent<Camera>();
        world.DestroyImmediate(gone);
        hidden.SetActive(false);

        // This camera lies outside the searched tree, so it would show up if results were appended
        // instead of replacing the list.
        var stale = world.CreateObject("elsewhere").AddComponent<Camera>();
        var found = new List<Camera> { stale };
        root.Transform.GetComponentsInChildren(found, includeInactive);

        Assert.Equal(root.GetComponentsInChildren<Camera>(includeInactive), found);
        // Root, hidden, deep and shown make 4. Without inactive objects, hidden drops out and
        // takes deep with it, leaving 2.
        Assert.Equal(includeInactive ? 4 : 2, found.Count);
        // The list has already grown to fit from the first search, so a repeat needs no new
        // storage.
        AllocationProbe.AssertNone(() => root.Transform.GetComponentsInChildren(found, includeInactive));
    }
}
