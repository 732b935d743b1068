/*
 * Checks when and how often game sounds play, by comparing the audio engine's play counts before
 * and after stepped frames. One test spawns attack effects through the game's fxTool, the other
 * puts a money note beside the player's character.
 */
using System.Numerics;
using Keykeepers.Content.Templates;
using Keykeepers.Game.Units;
using Keykeepers.Keykeepers.Tests.Game.Flow;

namespace Keykeepers.Keykeepers.Tests.Game.Units;

/// <summary>The game's sounds through the real main scene's sound manager.</summary>
public class AudioPowerAttackTests
{
    [Fact]
    public void An_attack_effect_sounds_on_a_later_frame_never_in_its_start_step_with_a_pitch_of_0_8_to_1_2()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var audio = scene.Engine.Audio;
        var before = audio.PlayCounts.GetValueOrDefault(EffectTemplates.AttackSound);

        for (var i = 0; i < 12; i++)
        {
            var effect = game.fxTool.PlayNGetVfx(Enemy.ATTACK, Vector3.Zero, Quaternion.Identity, 1f)!;
            Assert.NotNull(effect.GetComponent<AudioPowerAttack>());
            scene.Step();
            // After one frame only the i earlier effects have sounded; three frames later the new
            // one has too. Each pass therefore adds exactly one play, and none carries over into
            // the next pass.
            Assert.Equal(before + i, audio.PlayCounts.GetValueOrDefault(EffectTemplates.AttackSound));
            scene.Step(3);
            Assert.Equal(before + i + 1, audio.PlayCounts.GetValueOrDefault(EffectTemplates.AttackSound));
        }
        var pitches = audio.Plays.Where(p => p.Clip == EffectTemplates.AttackSound).Select(p => p.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        // The range alone would accept a constant pitch, so at least two different values are
        // required among the twelve plays.
        Assert.True(pitches.Distinct().Count() > 1, "every blow sounds a little different");
    }

    [Fact]
    public void A_money_note_picked_up_pops_once()
    {
        using var scene = new SceneFixture();
        var game = LevelScene.Start(scene);
        var at = game.PLAYER!.character.Transform.Position;
        var note = scene.Engine.Instantiate(MoneyTemplate.Note, at + new Vector3(0.2f, 0f, 0f), Quaternion.Identity);
        // Kinematic keeps gravity and collisions from moving the note away from the character
        // before it is picked up.
        note.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic = true;
        // Thirty frames leave room for a repeated pop to show up in the count.
        scene.Step(30);

        Assert.Equal(1, scene.Engine.Audio.PlayCounts.GetValueOrDefault("Pop"));
    }
}
