using Keykeepers.Game.Keys;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Game.Players;

/// <summary>
/// The character paying keys into a padlock it stands at, one every half second until stopped.
/// The character keeps the ones that ended and sends them out again.
/// </summary>
internal sealed class KeyGiving : IRecyclableRoutine
{
    static readonly WaitForSeconds Pause = new(0.5f);

    internal Character? Payer;
    internal Padlock? Padlock;
    /// <summary>Set when the character leaves the padlock: the routine ends instead of paying again.</summary>
    internal bool Stopped;

    public object Current => Pause;

    public bool MoveNext()
    {
        // A padlock that takes no more keys (opened, or gone) ends its payer: an open padlock's
        // volume is switched off, so no exit would ever stop it.
        if (Stopped || Payer == null || Padlock == null || !Padlock.TakesKeys) return false;
        Payer.GiveKeyToPadlock(Padlock);
        return true;
    }

    public void Reset() { }

    public void Recycle()
    {
        var payer = Payer;
        Payer = null;
        Padlock = null;
        Stopped = false;
        payer?.TakeBack(this);
    }
}
