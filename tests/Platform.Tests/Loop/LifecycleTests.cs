/*
 * Checks when the engine calls each moment of a behaviour's life, by ticking a fresh engine by
 * hand and reading back a journal of what ran. Recorder subclasses write entries such as "a.awake"
 * to the journal of their engine, and the other nested behaviours act on objects from inside
 * Update, Awake or OnDestroy. Journal.Of gives the live list for one engine, so entries from later
 * ticks show up in a list fetched earlier. The tick length matters: a first tick of 0.02 s brings
 * a fixed step, while one of 1/60 s is too short for it.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Tests.Loop;

public class LifecycleTests
{
    [ExecutionOrder(-5)] sealed class Early : Recorder { }
    [ExecutionOrder(3)] sealed class Later : Recorder { }
    sealed class Plain : Recorder { }
    /// <summary>
    /// Carries no attribute of its own. The expected order puts it before Early (-5), which holds
    /// only if the -7 on EarlyBase is inherited.
    /// </summary>
    sealed class Derived : EarlyBase { }
    [ExecutionOrder(-7)] class EarlyBase : Recorder { }

    /// <summary>
    /// Not a Recorder, so the journal holds nothing but the entries of what it spawns.
    /// </summary>
    sealed class Spawner : Behaviour
    {
        public Prefab? Template;
        public bool AwokeInside;

        protected override void Update()
        {
            if (Template == null) return;
            // Entries up to here are skipped below, so AwokeInside tells whether the awake was
            // written during the Instantiate call itself.
            var before = Journal.Of(Engine).Count;
            Instantiate(Template);
            AwokeInside = Journal.Of(Engine).Skip(before).Contains("spawned.awake");
            // Cleared so that the next frame's Update returns early and spawns no second copy.
            Template = null;
        }
    }

    /// <summary>Builds its template from its own Awake, inside the batch that wakes it.</summary>
    [ExecutionOrder(-6)]
    sealed class AwakeSpawner : Recorder
    {
        public Prefab? Template;

        protected override void Awake()
        {
            // The base call comes first, so this object's own awake is in the journal before those
            // of the template it builds.
            base.Awake();
            if (Template != null) Engine.Instantiate(Template);
        }
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Destroyer : Behaviour
    {
        public SceneObject? Target;
        public bool WasDestroyedInFrame;

        protected override void Update()
        {
            if (Target == null) return;
            Destroy(Target);
            // Read straight after Destroy, in the same Update, to show whether removal waits for
            // the end of the frame.
            WasDestroyedInFrame = Target.IsDestroyed;
            Target = null;
        }
    }

    /// <summary>
    /// Destroying one link asks for the next from inside OnDestroy, so a chain of n links needs n
    /// successive rounds of destruction.
    /// </summary>
    sealed class ChainLink : Behaviour
    {
        public SceneObject? Next;
        protected override void OnDestroy()
        {
            if (Next != null) Destroy(Next);
        }
    }

    /// <summary>
    /// Each destruction adds one entry, then makes and destroys a successor, so there is work left
    /// after any number of rounds.
    /// </summary>
    sealed class Reborn : Behaviour
    {
        /// <summary>
        /// Counts the whole journal, which is right only while no Recorder lives in the same
        /// engine.
        /// </summary>
        public static int Births(Engine engine) => Journal.Of(engine).Count;

        protected override void OnDestroy()
        {
            Journal.Of(Engine).Add("born");
            var again = Engine.CreateObject("again");
            again.AddComponent<Reborn>();
            Destroy(again);
        }
    }

    /// <summary>
    /// Picks the entries of one moment and keeps the object name: "derived.awake" with "awake"
    /// gives "derived". The name is cut at the first dot, so object names in these tests must
    /// contain none.
    /// </summary>
    static IEnumerable<string> Moment(List<string> journal, string moment) =>
        journal.Where(e => e.EndsWith("." + moment, StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]);

    [Fact]
    public void Moments_run_by_priority_then_creation_and_every_awake_comes_before_any_start()
    {
        var engine = Journal.NewEngine();
        // Build gathers the five objects into one batch, so their awakes can be sorted by
        // priority. The creation order here differs from the expected one on purpose: later (3),
        // plain1 (0), early (-5), plain2 (0), derived (-7).
        engine.Build(() =>
        {
            engine.CreateObject("later").AddComponent<Later>();
            engine.CreateObject("plain1").AddComponent<Plain>();
            engine.CreateObject("early").AddComponent<Early>();
            engine.CreateObject("plain2").AddComponent<Plain>();
            engine.CreateObject("derived").AddComponent<Derived>();
        });
        engine.Tick(0.02f);

        var journal = Journal.Of(engine);
        string[] order = ["derived", "early", "plain1", "plain2", "later"];
        Assert.Equal(order, Moment(journal, "awake"));
        Assert.Equal(order, Moment(journal, "start"));
        Assert.Equal(order, Moment(journal, "fixed"));
        Assert.Equal(order, Moment(journal, "update"));
        Assert.Equal(order, Moment(journal, "late"));
        Assert.True(journal.FindLastIndex(e => e.EndsWith(".awake", StringComparison.Ordinal)) < journal.FindIndex(e => e.EndsWith(".start", StringComparison.Ordinal)));
        // The entry right after the last start is the first fixed update, so all five have started
        // before any loop begins.
        Assert.Equal("derived.fixed", journal[journal.FindLastIndex(e => e.EndsWith(".start", StringComparison.Ordinal)) + 1]);
    }

    [Fact]
    public void One_object_runs_awake_enable_start_fixed_update_late_in_that_order()
    {
        var engine = Journal.NewEngine();
        engine.CreateObject("a").AddComponent<Plain>();
        engine.Tick(0.02f);
        engine.Tick(0.02f);

        // Two ticks of 0.02 s each bring one fixed step. Awake, enable and start appear once, the
        // three loop moments twice.
        Assert.Equal(["a.awake", "a.enable", "a.start", "a.fixed", "a.update", "a.late", "a.fixed", "a.update", "a.late"],
            Journal.Of(engine));
    }

    [Fact]
    public void An_object_instantiated_during_play_wakes_inside_Instantiate_and_starts_before_its_first_update()
    {
        var engine = Journal.NewEngine();
        var spawner = engine.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Template = new Prefab("spawned", e =>
        {
            var o = e.CreateObject("spawned");
            o.AddComponent<Plain>();
            return o;
        });
        // The spawn happens in this frame's Update, which gives awake and enable. Start waits for
        // the second tick, where the summed 0.033 s also allow one fixed step, so each moment
        // appears once.
        engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);

        Assert.True(spawner.AwokeInside);
        var journal = Journal.Of(engine);
        Assert.Equal(["spawned.awake", "spawned.enable", "spawned.start", "spawned.fixed", "spawned.update", "spawned.late"], journal);
    }

    [Fact]
    public void A_template_wakes_its_whole_hierarchy_before_returning_parents_first_by_priority()
    {
        var engine = Journal.NewEngine();
        var template = new Prefab("pair", e =>
        {
            var root = e.CreateObject("root");
            root.AddComponent<Plain>();
            e.CreateObject("child", root.Transform).AddComponent<Early>();
            return root;
        });

        // No tick follows, so whatever the journal holds was written before Instantiate returned.
        var made = engine.Instantiate(template);

        // Priority outweighs the hierarchy: the child at -5 wakes before its parent at 0. Each
        // object is enabled right after its own awake, not after the whole batch.
        Assert.Equal(["child.awake", "child.enable", "root.awake", "root.enable"], Journal.Of(engine));
        Assert.Equal("child", made.Transform.GetChild(0).Name);
    }

    // Once the engine has built before, the inner template wakes inside the outer's Awake and the outer batch's later members still wake after it, once each.
    [Fact]
    public void A_template_built_from_an_Awake_wakes_inside_it_and_the_rest_of_the_outer_batch_still_wakes()
    {
        var engine = Journal.NewEngine();
        var inner = new Prefab("inner", e =>
        {
            var root = e.CreateObject("innerRoot");
            root.AddComponent<Later>();
            e.CreateObject("innerChild", root.Transform).AddComponent<Plain>();
            return root;
        });
        var outer = new Prefab("outer", e =>
        {
            var root = e.CreateObject("outerRoot");
            // With priority -6 this wakes first in the outer batch, so outerChild (0) and
            // outerLast (3) are still waiting when the inner template is built.
            root.AddComponent<AwakeSpawner>().Template = inner;
            e.CreateObject("outerChild", root.Transform).AddComponent<Plain>();
            e.CreateObject("outerLast", root.Transform).AddComponent<Later>();
            return root;
        });

        // A build before the nested one, so that the engine meets the nesting with a batch already
        // behind it. It accounts for the first two names expected below.
        engine.Instantiate(inner);
        engine.Instantiate(outer);

        // The nested batch is sorted by itself: innerRoot at priority 3 wakes before outerChild at
        // 0, because the inner Instantiate finishes before the outer batch goes on.
        Assert.Equal(
            ["innerChild", "innerRoot", "outerRoot", "innerChild", "innerRoot", "outerChild", "outerLast"],
            Moment(Journal.Of(engine), "awake"));
    }

    [Fact]
    public void A_destroyed_object_goes_at_the_end_of_the_frame_with_its_children()
    {
        var engine = Journal.NewEngine();
        var target = engine.CreateObject("target");
        target.AddComponent<Plain>();
        var child = engine.CreateObject("child", target.Transform);
        child.AddComponent<Plain>();
        var destroyer = engine.CreateObject("destroyer").AddComponent<Destroyer>();
        engine.Tick(1 / 60f);
        // Drops the first frame, so that the positions compared below belong to the frame of the
        // destruction.
        Journal.Of(engine).Clear();

        destroyer.Target = target;
        engine.Tick(1 / 60f);

        Assert.False(destroyer.WasDestroyedInFrame);
        Assert.True(target.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(target, engine.Roots);
        var journal = Journal.Of(engine);
        // Children go before their parent, and each object is disabled just before it is
        // destroyed.
        Assert.Equal(["child.disable", "child.destroy", "target.disable", "target.destroy"],
            journal.Where(e => e.EndsWith("disable", StringComparison.Ordinal) || e.EndsWith("destroy", StringComparison.Ordinal)));
        // The target still gets its late update in the frame in which it was destroyed.
        Assert.True(journal.IndexOf("target.late") < journal.IndexOf("target.destroy"));

        engine.Tick(1 / 60f);
        Assert.DoesNotContain("target.update", journal.Skip(journal.IndexOf("target.destroy")));
    }

    [Fact]
    public void Destroy_between_frames_leaves_the_object_alive_until_the_next_frame_ends()
    {
        var engine = Journal.NewEngine();
        var target = engine.CreateObject("target");
        target.AddComponent<Plain>();
        engine.Tick(1 / 60f);

        engine.Destroy(target);
        // Between the request and the end of the next frame the object is marked as going but
        // still exists.
        Assert.Equal((false, true), (target.IsDestroyed, target.IsDestroying));
        engine.Tick(1 / 60f);

        Assert.True(target.IsDestroyed);
        // The first frame writes five entries: awake, enable, start, update and late, with no
        // fixed step in 1/60 s. An update after those five must come from the frame that followed
        // Destroy.
        Assert.Contains("target.update", Journal.Of(engine).Skip(5));
    }

    [Fact]
    public void An_exception_in_Update_is_counted_and_the_frame_goes_on()
    {
        var engine = Journal.NewEngine();
        var caught = new List<Exception>();
        engine.ExceptionCaught += (e, _) => caught.Add(e);
        engine.CreateObject("thrower").AddComponent<Thrower>();
        engine.CreateObject("after").AddComponent<Plain>();

        engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);

        // The thrower is not switched off by its exception, so two frames give two. "after" was
        // created later and still updates in both.
        Assert.Equal(2, engine.ExceptionCount);
        Assert.All(caught, e => Assert.Equal("boom", e.Message));
        Assert.Equal(2, Journal.Of(engine).Count(e => e == "after.update"));
        Assert.Equal(2, engine.Log.ErrorCount);
    }

    sealed class FrameSystem(Engine engine, string name, bool throws) : IFrameSystem
    {
        public void AfterUpdate(float deltaTime)
        {
            // Written before the throw, so a failing step is journalled too.
            Journal.Of(engine).Add(name + ".step");
            if (throws) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Frame_systems_step_after_the_updates_in_the_order_added_and_one_that_throws_stops_none_of_the_others()
    {
        var engine = Journal.NewEngine();
        engine.CreateObject("unit").AddComponent<Plain>();
        engine.AddFrameSystem(new FrameSystem(engine, "first", throws: true));
        engine.AddFrameSystem(new FrameSystem(engine, "second", throws: false));

        engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);

        var steps = Journal.Of(engine).Where(e => e is "unit.update" or "first.step" or "second.step").ToList();
        Assert.Equal(["unit.update", "first.step", "second.step", "unit.update", "first.step", "second.step"], steps);
        Assert.Equal(2, engine.ExceptionCount);
    }

    [Fact]
    public void Removals_started_by_destruction_steps_go_in_the_same_frame_up_to_the_bound_and_the_rest_in_the_next()
    {
        using var engine = Journal.NewEngine();
        var links = new List<SceneObject>();
        // Three links more than one frame can remove, given one link per round.
        for (var i = 0; i < Engine.DestructionRounds + 3; i++) links.Add(engine.CreateObject("link" + i));
        for (var i = 0; i < links.Count; i++)
            links[i].AddComponent<ChainLink>().Next = i + 1 < links.Count ? links[i + 1] : null;
        var destroyer = engine.CreateObject("destroyer").AddComponent<Destroyer>();
        engine.Tick(0.02f);

        destroyer.Target = links[0];
        engine.Tick(0.02f);
        // Links 0 to DestructionRounds - 1 are gone. The next one was requested in the last round,
        // so it is marked and waits for the following frame, which takes the remaining three.
        Assert.Equal(Engine.DestructionRounds, links.Count(l => l.IsDestroyed));
        Assert.True(links[Engine.DestructionRounds].IsDestroying);

        engine.Tick(0.02f);
        Assert.All(links, l => Assert.True(l.IsDestroyed));
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void A_destruction_step_that_always_destroys_again_cannot_hold_up_the_frame()
    {
        using var engine = Journal.NewEngine();
        var first = engine.CreateObject("first");
        first.AddComponent<Reborn>();
        engine.Tick(0.02f);

        engine.Destroy(first);
        engine.Tick(0.02f);
        // One birth per round, then the frame ends with one object still marked. The next frame
        // starts from that one and adds the same number again.
        Assert.Equal(Engine.DestructionRounds, Reborn.Births(engine));
        engine.Tick(0.02f);
        Assert.Equal(2 * Engine.DestructionRounds, Reborn.Births(engine));
    }
}
