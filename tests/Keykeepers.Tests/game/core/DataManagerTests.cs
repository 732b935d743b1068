/*
 * Checks the save layer: defaults, key naming, levels, money, building prices, characters, JSON
 * objects and the announcements that go with changes. A test adds a DataManager to a scene of its
 * own, acts through its methods and then often reads the engine's Prefs directly, so that the
 * stored form is checked as well as the value returned. Two small subclasses with another prefix
 * or version share the same store, which shows how the layers are kept apart by key alone.
 */
using Keykeepers.Game.Core;
using Plexa.Store;

namespace Keykeepers.Keykeepers.Tests.Game.Core;

public class DataManagerTests
{
    /// <summary>A second layer over the same store, as a later save format would be.</summary>
    sealed class VersionTwoData : ADataManager
    {
        public VersionTwoData() : base("", 2) { }
    }

    sealed class PrefixedData : ADataManager
    {
        public PrefixedData() : base("SDK_", 1) { }
    }

    /// <summary>
    /// The record's generated equality compares the array by reference, so the round trip test
    /// checks the fields one at a time.
    /// </summary>
    public sealed record Revenue
    {
        public string currency = "";
        public float total;
        public int[] days = [];
    }

    /// <summary>
    /// The reads are delegates because the data manager they need exists only once the test has
    /// built its scene.
    /// </summary>
    public static TheoryData<string, Func<DataManager, object>, object> FreshInstall => new()
    {
        { "level", d => d.GetLevel(), 1 },
        { "money", d => d.GetMoney(), 0 },
        { "pseudo", d => d.GetPseudo(), "Player" },
        { "character", d => d.GetNumCharacter(), -1 },
        { "human building", d => d.GetBuildingHumanCost(), 2 },
        { "gun building", d => d.GetBuildingGunCost(), 1 },
    };

    [Theory]
    [MemberData(nameof(FreshInstall))]
    public void A_fresh_install_reads_the_defaults(string what, Func<DataManager, object> read, object expected)
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();

        Assert.True(expected.Equals(read(data)), what);
        // Reading a default must not write it: the store is still empty after the read.
        Assert.Equal(0, scene.Engine.Prefs.Count);
    }

    [Fact]
    public void The_creation_step_registers_the_data_manager()
    {
        using var scene = new SceneFixture();
        // The slot is empty before the component is added, so the later match can only come from
        // adding it.
        Assert.Null(scene.Engine.Services.Get(VelBehaviour.DataManagerSlot));

        var data = scene.Add<DataManager>();

        Assert.Same(data, scene.Engine.Services.Get(VelBehaviour.DataManagerSlot));
    }

    /// <summary>
    /// The stored key is prefix, logical key, then version: LEVEL in version 1 becomes LEVEL1, and
    /// character 3 becomes NUMCHARACTER31, not a character numbered 31.
    /// </summary>
    [Theory]
    [InlineData("LEVEL", "LEVEL1")]
    [InlineData("NUMCHARACTER3", "NUMCHARACTER31")]
    [InlineData("", "1")]
    public void Stored_keys_carry_the_version_suffix(string logical, string stored)
    {
        using var scene = new SceneFixture();
        Assert.Equal(stored, scene.Add<DataManager>().GetKey(logical));
        Assert.Equal("SDK_" + stored, scene.Add<PrefixedData>().GetKey(logical));
    }

    [Fact]
    public void Levels_go_up_and_never_below_one()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();

        // Both calls return the level after the move. From 1, going back stays at 1; then the
        // level goes 2, 3 and back to 2.
        Assert.Equal(1, data.PrevLevel());
        Assert.Equal(2, data.NextLevel());
        Assert.Equal(2, data.GetLevel());
        Assert.Equal(3, data.NextLevel());
        Assert.Equal(2, data.PrevLevel());
        Assert.Equal(2, scene.Engine.Prefs.GetInt("LEVEL1"));
    }

    [Fact]
    public void Asking_about_any_character_unlocks_character_zero()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();

        // The question has a side effect: asking about character 3 writes a 1 for character 0,
        // whose stored key is NUMCHARACTER01.
        Assert.False(data.IsUnlockNumCharacter(3));
        Assert.Equal(1, scene.Engine.Prefs.GetInt("NUMCHARACTER01"));
        Assert.True(data.IsUnlockNumCharacter(0));

        data.UnlockNumCharacter(3);
        Assert.True(data.IsUnlockNumCharacter(3));
        Assert.Equal(1, scene.Engine.Prefs.GetInt("NUMCHARACTER31"));
    }

    /// <summary>
    /// A balance may go below zero (4 - 10 = -6), but a sum outside the int range stops at its end.
    /// Plain int addition would turn the fourth row into -4.
    /// </summary>
    [Theory]
    [InlineData(4, -10, -6)]
    [InlineData(0, 1, 1)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Money_adds_and_saturates_at_the_integer_range_instead_of_wrapping(int stored, int added, int expected)
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        data.SetInt(DataManager.MONEY, stored);

        Assert.Equal(expected, data.AddMoney(added));
        Assert.Equal(expected, data.GetMoney());
    }

    [Fact]
    public void Every_money_and_level_change_is_announced_after_it_is_stored()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        var heard = new List<string>();
        // The listener reads the balance back while it is being called, so the text shows whether
        // the new value was stored before the announcement.
        data.MoneyChanged += (total, change) => heard.Add($"money {total} {change} stored {data.GetMoney()}");
        data.LevelChanged += level => heard.Add($"level {level} stored {data.GetLevel()}");

        data.AddMoney(3);
        data.AddMoney(-5);
        data.NextLevel();
        data.PrevLevel();
        // The level is already 1 here. The call changes nothing, yet it is still announced, which
        // gives the second "level 1" line.
        data.PrevLevel();

        Assert.Equal(["money 3 3 stored 3", "money -2 -5 stored -2", "level 2 stored 2", "level 1 stored 1", "level 1 stored 1"], heard);
    }

    [Fact]
    public void Paying_for_buildings_lowers_the_remaining_price_down_to_zero_and_never_below()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();

        // The human building goes from its default 2 to 1. The gun building starts at 1, so paying
        // 3 would give -2; a set price of -6 followed by a payment must read as 0 too.
        data.BuyBuildingHumanCost(1);
        data.BuyBuildingGunCost(3);
        data.SetBuildingGunCost(-6);
        data.BuyBuildingGunCost(1);

        Assert.Equal(1, data.GetBuildingHumanCost());
        Assert.Equal(0, data.GetBuildingGunCost());
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void DeleteAll_erases_every_layer_only_when_forced(bool force, int left)
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        data.SetInt(DataManager.MONEY, 5);
        scene.Add<PrefixedData>().SetString("ID", "x");
        // Written straight to the store, past any data manager. With the money and the prefixed ID
        // it makes three entries, and a forced erase removes this one as well.
        scene.Engine.Prefs.SetInt("VEL_PLAYER_LAUNCH_COUNT", 7);

        data.DeleteAll(force);

        Assert.Equal(left, scene.Engine.Prefs.Count);
        Assert.Equal(force ? 0 : 5, data.GetMoney());
    }

    [Fact]
    public void A_value_of_version_one_is_not_seen_by_version_two()
    {
        using var scene = new SceneFixture();
        var v1 = scene.Add<DataManager>();
        var v2 = scene.Add<VersionTwoData>();

        v1.SetInt(DataManager.LEVEL, 9);

        Assert.False(v2.HasKey(DataManager.LEVEL));
        // Version two looks under a key of its own, so it gets the default passed in and not the
        // stored 9.
        Assert.Equal(1, v2.GetInt(DataManager.LEVEL, 1));
        Assert.True(v1.HasKey(DataManager.LEVEL));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_boolean_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        data.SetInt("SOUND", stored);

        // The default passed is true, so a false result proves that the stored number was read and
        // that the default was not used in its place.
        Assert.Equal(expected, data.GetBool("SOUND", true));
        Assert.True(data.GetBool("ABSENT", true));
    }

    [Fact]
    public void Objects_round_trip_as_json_and_bad_json_falls_back_to_the_default()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        var revenue = new Revenue { currency = "EUR", total = 0.1f, days = [1, 2, 3] };

        data.SetObject("REVENUE", revenue);
        var back = data.GetObject<Revenue>("REVENUE", "{}")!;
        Assert.Equal(("EUR", 0.1f), (back.currency, back.total));
        Assert.Equal(new[] { 1, 2, 3 }, back.days);

        // The default is itself JSON text. It is parsed both when the stored text is malformed and
        // when the key is absent.
        data.SetString("REVENUE", "{broken");
        Assert.Equal("USD", data.GetObject<Revenue>("REVENUE", "{\"currency\":\"USD\"}")!.currency);
        Assert.Equal("GBP", data.GetObject<Revenue>("ABSENT", "{\"currency\":\"GBP\"}")!.currency);
    }

    [Fact]
    public void Save_data_survives_a_relaunch()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        data.NextLevel();
        data.AddMoney(12);
        data.SetPseudo("Zoé");
        data.SetFloat("VOLUME", 0.3f);

        // Restart replaces the engine but keeps the store, so a new data manager has to be added
        // to the new engine before reading.
        scene.Restart();
        var again = scene.Add<DataManager>();

        Assert.Equal((2, 12, "Zoé", 0.3f), (again.GetLevel(), again.GetMoney(), again.GetPseudo(), again.GetFloat("VOLUME", 1f)));
    }

    [Fact]
    public void Saves_are_announced_on_request_on_pause_and_at_quit_but_not_on_resume()
    {
        using var scene = new SceneFixture();
        var data = scene.Add<DataManager>();
        var saves = 0;
        data.onSave += () => saves++;

        // The request gives the first save and the pause the second; resuming adds none, and
        // quitting gives the third.
        data.Save();
        scene.Engine.Pause(true);
        scene.Engine.Pause(false);
        Assert.Equal(2, saves);
        scene.Engine.Quit();
        Assert.Equal(3, saves);
    }
}
