/*
 * Checks how switching objects on and off reaches the behaviours on them and below them, by
 * comparing a journal of lifecycle calls with an exact list. Each test makes its own engine, adds
 * Plain behaviours, whose calls appear as entries such as "child.disable", and reads them back
 * through Journal.Of. Creating a behaviour already writes entries, so tests that care only about
 * later ones tick once and clear the journal first.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tests.Loop;

namespace Keykeepers.Platform.Tests.Scene;

public class ActivationTests
{
    sealed class Plain : Recorder { }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_reactivating_enables_it_again()
    {
        var engine = Journal.NewEngine();
        var parent = engine.CreateObject("parent");
        parent.AddComponent<Plain>();
        var child = engine.CreateObject("child", parent.Transform);
        child.AddComponent<Plain>();
        // Start calls wait for a tick, so this one gets them out of the way before the journal is
        // cleared.
        engine.Tick(1 / 60f);
        var journal = Journal.Of(engine);
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal((false, true, false), (parent.ActiveInHierarchy, child.ActiveSelf, child.ActiveInHierarchy));
        engine.Tick(1 / 60f);
        parent.SetActive(true);
        engine.Tick(1 / 60f);

        // No update stands between the disables and the enables: the tick made while the parent
        // was off reached neither object.
        Assert.Equal(["parent.disable", "child.disable", "parent.enable", "child.enable", "parent.update", "child.update"],
            journal.Where(e => !e.EndsWith("fixed", StringComparison.Ordinal) && !e.EndsWith("late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_comes_back()
    {
        var engine = Journal.NewEngine();
        var parent = engine.CreateObject("parent");
        var child = engine.CreateObject("child", parent.Transform);
        child.AddComponent<Plain>();
        child.SetActive(false);
        parent.SetActive(false);

        // The child's own flag is still false, so this adds no entry and the journal ends at the
        // child's own disable.
        parent.SetActive(true);

        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["child.awake", "child.enable", "child.disable"], Journal.Of(engine));
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_activated()
    {
        var engine = Journal.NewEngine();
        SceneObject sleeper = null!;
        engine.Build(() =>
        {
            sleeper = engine.CreateObject("sleeper");
            sleeper.SetActive(false);
            // Added to an object that is already inactive, so neither the end of the build nor the
            // tick below wakes it.
            sleeper.AddComponent<Plain>();
        });
        engine.Tick(1 / 60f);
        Assert.Empty(Journal.Of(engine));

        sleeper.SetActive(true);
        Assert.Equal(["sleeper.awake", "sleeper.enable"], Journal.Of(engine));
        engine.Tick(1 / 60f);
        Assert.Equal("sleeper.start", Journal.Of(engine)[2]);
    }

    [Fact]
    public void A_disabled_behaviour_skips_its_updates_but_its_object_stays_active()
    {
        var engine = Journal.NewEngine();
        var b = engine.CreateObject("b").AddComponent<Plain>();
        engine.Tick(1 / 60f);
        Journal.Of(engine).Clear();

        b.Enabled = false;
        engine.Tick(1 / 60f);
        b.Enabled = true;

        // The tick between the two left no update entry.
        Assert.Equal(["b.disable", "b.enable"], Journal.Of(engine));
        Assert.True(b.SceneObject.ActiveInHierarchy);
        Assert.True(b.IsActiveAndEnabled);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates_in_hierarchy()
    {
        var engine = Journal.NewEngine();
        var off = engine.CreateObject("off");
        off.SetActive(false);
        var b = engine.CreateObject("b").AddComponent<Plain>();

        // Only the parent changes here; b's own flags stay on, yet it is disabled and Find no
        // longer returns it.
        b.Transform.SetParent(off.Transform);

        Assert.False(b.IsActiveAndEnabled);
        Assert.Equal("b.disable", Journal.Of(engine)[^1]);
        Assert.Null(engine.Find("b"));
    }
}
