/*
 * Checks how padlocks take keys from the character, when they open, and which prices survive a
 * reload. Place builds a building with its padlock and steps once, so the price label can be read
 * on return; Enter and Leave then move the character onto the padlock or back to the origin.
 * Payment runs over time while the character stays, so the tests step the scene and compare the
 * money, the label and the stored costs. Several tests place more than one padlock in the same
 * level to stand for repeated loads.
 */
using System.Globalization;
using System.Numerics;
using Keykeepers.Content;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Core;
using Keykeepers.Game.Economy;
using Keykeepers.Game.Keys;
using Keykeepers.Keykeepers.Tests.Game.Units;

namespace Keykeepers.Keykeepers.Tests.Game.Keys;

public class PadlockTests
{
    /// <summary>
    /// Ten units from the origin, where Leave puts the character, so the two positions are clearly
    /// inside and outside the padlock's volume.
    /// </summary>
    static readonly Vector3 PadlockAt = new(0f, 0f, 10f);

    static Padlock Place(CombatLevel level, BUILDING_TYPE type) => Place(level, type, PadlockAt);

    static Padlock Place(CombatLevel level, BUILDING_TYPE type, Vector3 at)
    {
        Padlock padlock = null!;
        // The building gets its type and position in the same Build call that creates its padlock,
        // and the single step afterwards runs the padlock's start.
        level.Scene.Build(() =>
        {
            var building = level.Scene.Add<Building>("Building");
            building.buildingType = type;
            building.Transform.Position = at + new Vector3(0f, 0f, 4f);
            padlock = PadlockTemplate.Build(level.Engine, building);
            padlock.Transform.Position = at;
        });
        level.Scene.Step();
        return padlock;
    }

    static void Enter(CombatLevel level) => level.PutCharacterAt(PadlockAt);

    static void Leave(CombatLevel level) => level.PutCharacterAt(Vector3.Zero);

    [Fact]
    public void A_fresh_human_padlock_takes_two_keys_half_a_second_apart_and_opens_a_second_after_the_last()
    {
        using var level = new CombatLevel(money: 5);
        var padlock = Place(level, BUILDING_TYPE.HUMAN);
        Assert.Equal("2", padlock.tQuantity!.Value);
        Assert.True(padlock.building!.isLocked);

        Enter(level);
        // The first key goes within ten frames of entering; the half second is a wait between
        // keys, not before the first one.
        Assert.True(level.Scene.StepUntil(() => level.Money == 4, 10));
        var first = level.Now;
        Assert.True(level.Scene.StepUntil(() => level.Money == 3, 60));
        var second = level.Now;
        Assert.InRange(second - first, 0.5f - 0.02f, 0.5f + 0.02f);
        Assert.True(level.Scene.StepUntil(() => !padlock.building.isLocked, 120));
        // The building unlocks about one second after the last key was paid, not at the moment the
        // price reaches zero.
        Assert.InRange(level.Now - second, 1.0f - 0.02f, 1.0f + 0.04f);

        // The character still stands on the opened padlock here, so the money staying at 3 shows
        // that nothing is charged beyond the price of 2.
        level.Scene.StepSeconds(2f);
        Assert.Equal(3, level.Money);
        Assert.Equal(0, level.Data.GetBuildingHumanCost());
        Assert.Contains(Padlock.POOF, level.Events);
    }

    [Fact]
    public void Leaving_a_human_padlock_after_one_key_keeps_the_rest_of_the_price_for_the_next_load()
    {
        // Both levels share this directory, which is how the stored price passes from one to the
        // other.
        var dir = Directory.CreateTempSubdirectory("keykeepers-padlock-").FullName;
        try
        {
            // The first level is disposed at the end of this block, before the second one opens
            // the same directory.
            using (var level = new CombatLevel(money: 5, dataDirectory: dir))
            {
                Place(level, BUILDING_TYPE.HUMAN);
                Enter(level);
                // Three frames are enough for the first key but far less than the half second
                // before a second one, so exactly one key is paid: 5 becomes 4 and the price drops
                // from 2 to 1.
                level.Scene.Step(3);
                Leave(level);
                level.Scene.StepSeconds(2f);
                Assert.Equal(4, level.Money);
                Assert.Equal(1, level.Data.GetBuildingHumanCost());
            }
            using var again = new CombatLevel(money: 4, dataDirectory: dir);
            Assert.Equal("1", Place(again, BUILDING_TYPE.HUMAN).tQuantity!.Value);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Stepping_out_and_back_in_between_two_keys_pays_on_the_new_visit_only_never_twice_per_half_second()
    {
        using var level = new CombatLevel(money: 200);
        // The price of 75 keeps this padlock from opening during the test, so every wait below is
        // a wait between payments.
        var padlock = Place(level, BUILDING_TYPE.DINO);
        Enter(level);
        Assert.True(level.Scene.StepUntil(() => level.Money == 199, 10));
        // Out and back in while the first visit's payer still waits out its half second.
        level.Scene.Step(3);
        Leave(level);
        level.Scene.Step(3);
        Enter(level);
        // The new visit pays its own first key promptly, without serving out the rest of the
        // earlier visit's half second.
        Assert.True(level.Scene.StepUntil(() => level.Money == 198, 10));
        var paid = new List<float> { level.Now };
        for (var i = 0; i < 4; i++)
        {
            var before = level.Money;
            // Each round waits for the next drop in money and requires it to be exactly one. A
            // payer surviving from the first visit would show up as a double drop or as a gap
            // shorter than half a second.
            Assert.True(level.Scene.StepUntil(() => level.Money < before, 60));
            Assert.Equal(before - 1, level.Money);
            paid.Add(level.Now);
        }
        for (var i = 1; i < paid.Count; i++) Assert.InRange(paid[i] - paid[i - 1], 0.5f - 0.02f, 0.5f + 0.02f);

        Leave(level);
        var left = level.Money;
        level.Scene.StepSeconds(2f);
        Assert.Equal(left, level.Money);
        // The paying flag must clear as well; steady money alone could also mean the character is
        // still waiting.
        Assert.False(level.Character.IsPayingPadlock);
    }

    [Fact]
    public void A_dino_padlock_asks_seventy_five_keys_on_every_load_and_stores_no_progress()
    {
        using var level = new CombatLevel(money: 10);
        var padlock = Place(level, BUILDING_TYPE.DINO);
        Enter(level);
        // Keys go at about 0, 0.5 and 1.0 seconds, so 1.2 seconds buys three: 75 becomes 72 and
        // the money goes from 10 to 7.
        level.Scene.StepSeconds(1.2f);
        Leave(level);
        level.Scene.Step(3);
        Assert.Equal("72", padlock.tQuantity!.Value);
        Assert.Equal(7, level.Money);

        // A newly placed padlock stands for the next load and asks the full 75 again, while the
        // stored human and gun costs keep their defaults.
        Assert.Equal("75", Place(level, BUILDING_TYPE.DINO).tQuantity!.Value);
        Assert.Equal(DataManager.DEFAULT_BUILDING_HUMAN, level.Data.GetBuildingHumanCost());
        Assert.Equal(DataManager.DEFAULT_BUILDING_GUN, level.Data.GetBuildingGunCost());
    }

    [Fact]
    public void A_gun_padlock_already_paid_for_opens_at_its_start_at_every_load_and_its_price_stays_at_zero()
    {
        using var level = new CombatLevel(money: 3);
        level.Data.SetBuildingGunCost(0);
        // Three earlier loads open before the one examined, so a price lowered again on each
        // opening would show as a value below zero.
        for (var load = 0; load < 3; load++) Place(level, BUILDING_TYPE.GUN);
        var padlock = Place(level, BUILDING_TYPE.GUN);
        Assert.False(padlock.sphereCollider!.Enabled);
        Assert.Equal(0, level.Data.GetBuildingGunCost());
        // The building is unlocked as soon as the padlock starts, while the POOF event and the
        // removal of the locker follow about a second later.
        Assert.False(padlock.building!.isLocked);
        Assert.DoesNotContain(Padlock.POOF, level.Events);
        level.Scene.StepSeconds(1.05f);
        Assert.Contains(Padlock.POOF, level.Events);
        Assert.True(padlock.locker!.IsDestroyed);
        Assert.Equal(3, level.Money);
    }

    /// <summary>
    /// The negative case matters because the money can go below zero: a test for money other than
    /// zero would let -3 pay.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Without_money_above_zero_the_character_pays_nothing_even_after_a_long_wait(int money)
    {
        using var level = new CombatLevel(money: money);
        var padlock = Place(level, BUILDING_TYPE.GUN);
        Enter(level);
        // Three seconds is several times the gap between keys, so a payment that was merely
        // delayed would have happened by now.
        level.Scene.StepSeconds(3f);

        Assert.Equal(money, level.Money);
        Assert.Equal("1", padlock.tQuantity!.Value);
        Assert.True(padlock.building!.isLocked);
        Assert.Equal(1, level.Data.GetBuildingGunCost());
    }

    /// <summary>
    /// Straight from one padlock into another (the new volume is entered in the step the old one is
    /// left): only the second is paid from then on, and every key spent is in one of the two counts.
    /// </summary>
    [Theory]
    [InlineData(BUILDING_TYPE.DINO, BUILDING_TYPE.DINO)]
    [InlineData(BUILDING_TYPE.HUMAN, BUILDING_TYPE.DINO)]
    [InlineData(BUILDING_TYPE.DINO, BUILDING_TYPE.GUN)]
    public void Going_from_one_padlock_into_another_stops_paying_the_first(BUILDING_TYPE firstKind, BUILDING_TYPE secondKind)
    {
        const int Start = 20;
        using var level = new CombatLevel(money: Start);
        var first = Place(level, firstKind);
        var secondAt = PadlockAt + new Vector3(8f, 0f, 0f);
        var second = Place(level, secondKind, secondAt);
        var firstPrice = int.Parse(first.tQuantity!.Value, CultureInfo.InvariantCulture);
        var secondPrice = int.Parse(second.tQuantity!.Value, CultureInfo.InvariantCulture);
        var storedHuman = level.Data.GetBuildingHumanCost();

        Enter(level);
        Assert.True(level.Scene.StepUntil(() => level.Money == Start - 1, 10));
        // The character jumps straight from one volume to the other with no frame outside both, so
        // leaving the first and entering the second fall in the same step.
        level.PutCharacterAt(secondAt);
        level.Scene.Step(2);
        Assert.Same(second, level.Character.PaidPadlock);
        // Slightly longer than the half-second gap, so a payer left over from the first padlock
        // would already have taken another key when firstLeft is read.
        level.Scene.StepSeconds(0.6f);
        var firstLeft = int.Parse(first.tQuantity!.Value, CultureInfo.InvariantCulture);
        level.Scene.StepSeconds(3f);

        Assert.Equal(firstPrice - 1, firstLeft);
        Assert.Equal(firstLeft, int.Parse(first.tQuantity!.Value, CultureInfo.InvariantCulture));
        Assert.True(first.building!.isLocked);
        // The remaining quantity is floored at zero so that the amount paid cannot exceed the
        // price. For the gun padlock, price 1 with nothing left gives 1 paid, and the money must
        // be 20 - 1 - 1 = 18.
        var paidSecond = secondPrice - Math.Max(second.quantityToUnlock, 0);
        Assert.True(paidSecond >= 1, "the second padlock is paid");
        Assert.Equal(Start - 1 - paidSecond, level.Money);
        // Of the kinds used as the first padlock, only the human one stores its progress, so only
        // there must the saved cost drop by the one key paid.
        if (firstKind == BUILDING_TYPE.HUMAN) Assert.Equal(storedHuman - 1, level.Data.GetBuildingHumanCost());

        Leave(level);
        level.Scene.Step(3);
        var left = level.Money;
        level.Scene.StepSeconds(2f);
        Assert.Equal(left, level.Money);
        Assert.False(level.Character.IsPayingPadlock);
    }
}
