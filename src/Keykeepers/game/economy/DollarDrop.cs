using System.Collections;
using System.Numerics;
using Keykeepers.Game.Core;
using Keykeepers.Game.Players;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Economy;

/// <summary>
/// A money note: reached by the character it credits <see cref="VALUE"/> to the money. With
/// <see cref="isGoToPlayer"/> it rests for a second, then closes in on the character: every
/// frame books one homing step due a second later, and one routine for the note's whole life
/// takes the steps as they fall due.
/// </summary>
public class DollarDrop : VelBehaviour
{
    public const int VALUE = 10;
    public const float PICK_UP_DISTANCE = 0.5f;
    public const float HOMING_DELAY = 1f;
    public const float HOMING_SPEED = 10f;
    public const string POP = "Pop";

    public Prefab? psBills;
    public bool isGoToPlayer;
    Character? _character;
    bool _collected;
    readonly Queue<double> _homingDue = new(64);
    bool _homing;

    protected override void Start() => _character = PLAYER?.character;

    protected override void Update()
    {
        Process();
        if (!isGoToPlayer || _collected) return;
        _homingDue.Enqueue(Time.NowAsDouble + HOMING_DELAY);
        if (_homing) return;
        _homing = true;
        StartRoutine(Homing());
    }

    // Routines end when the note is switched off, and the steps they would have taken with them.
    protected override void OnDisable()
    {
        _homing = false;
        _homingDue.Clear();
    }

    IEnumerator Homing()
    {
        while (true)
        {
            yield return null;
            var now = Time.NowAsDouble;
            while (_homingDue.Count > 0 && now >= _homingDue.Peek())
            {
                _homingDue.Dequeue();
                HomingStep();
            }
        }
    }

    /// <summary>The pick-up test: a note is collected once, in the frame the character comes within reach.</summary>
    public void Process()
    {
        if (_collected || _character == null) return;
        if (Vector3.Distance(Transform.Position, _character.Transform.Position) > PICK_UP_DISTANCE) return;
        _collected = true;
        if (psBills != null) Instantiate(psBills).Transform.Position = Transform.Position;
        DATAMANAGER?.AddMoney(VALUE);
        Managers.Sounds?.PlayEffect(POP, 1f, Engine.Random.Range(0.8f, 1.2f), "", 0.03f);
        Destroy(SceneObject);
    }

    /// <summary>One step of the homing, aimed at where the character is now.</summary>
    void HomingStep()
    {
        if (_character == null) return;
        var position = Transform.Position;
        var delta = _character.Transform.Position - position;
        var step = HOMING_SPEED * Time.DeltaTime;
        var length = delta.Length();
        Transform.Position = length <= step ? position + delta : position + delta * (step / length);
    }
}
