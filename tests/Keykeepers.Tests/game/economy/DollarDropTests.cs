/*
 * Runs money notes and minable objects through a stepped scene to pin down how much a note
 * credits, when a homing note starts to move and how fast, and what a hit minable leaves behind.
 * Each test builds and disposes its own level, then reads money, positions or spawn counters.
 */
using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Economy;
using Keykeepers.Keykeepers.Tests.Game.Units;
using Keykeepers.Platform.Physics;

namespace Keykeepers.Keykeepers.Tests.Game.Economy;

public class DollarDropTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_note_within_reach_credits_exactly_ten_once(bool withBills)
    {
        using var level = new CombatLevel(money: 3);
        var note = level.Spawn(MoneyTemplate.Note, new Vector3(0.3f, 0.1f, 0f));
        if (!withBills) note.psBills = null;
        note.GetComponent<Rigidbody>()!.IsKinematic = true;
        level.Scene.Step();
        Assert.Equal(13, level.Money);
        // The extra second gives the note time to pay again or linger; money must stay at 3 + 10 =
        // 13.
        level.Scene.StepSeconds(1f);

        Assert.Equal(13, level.Money);
        Assert.Equal(0, level.Count<DollarDrop>());
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void A_homing_note_rests_its_first_second_then_closes_in_at_ten_units_per_second()
    {
        using var level = new CombatLevel();
        var note = level.Spawn(MoneyTemplate.Note, new Vector3(20f, 0.1f, 0f));
        note.GetComponent<Rigidbody>()!.IsKinematic = true;
        level.Scene.StepSeconds(0.95f);
        Assert.Equal(20f, note.Transform.Position.X, 3);
        // Two seconds have now passed, about one of them in motion, so X should be near 20 - 10 =
        // 10; the range allows for frame steps.
        level.Scene.StepSeconds(1.05f);
        Assert.InRange(note.Transform.Position.X, 9.5f, 10.6f);
    }

    [Fact]
    public void A_hit_minable_leaves_six_to_fourteen_pieces_and_one_puff()
    {
        using var level = new CombatLevel();
        var pieces = 0;
        var puffs = 0;
        var minable = level.Scene.Add<Minable>();
        minable.woodPiece = new Platform.Scene.Prefab("Wood", e => { pieces++; return e.CreateObject("Wood"); });
        minable.poofEffect = new Platform.Scene.Prefab("Puff", e => { puffs++; return e.CreateObject("Puff"); });
        minable.Hit();
        // The second hit lands before any step has run, so the minable must remember the first one
        // and not scatter its pieces again.
        minable.Hit();
        level.Scene.Step();

        Assert.InRange(pieces, 6, 14);
        Assert.Equal(1, puffs);
        Assert.True(minable.IsDestroyed);
    }
}
