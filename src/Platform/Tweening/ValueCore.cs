namespace Keykeepers.Platform.Tweening;

/// <summary>
/// A tween from the value read when it starts (after its delay) to an end value. The start is read
/// then, not at creation, so tweens started together on one value chain instead of fighting.
/// </summary>
internal class ValueCore<T, TMath> : TweenCore where TMath : struct, IValueMath<T>
{
    internal Accessor<T> Access;
    internal T EndValue = default!;

    T _start = default!;
    T _end = default!;
    protected T From = default!;
    protected T To = default!;

    protected override void Capture()
    {
        _start = Access.Read();
        _end = ResolveEnd(_start);
        ResetCycles();
    }

    protected virtual T ResolveEnd(T start) => Relative ? TMath.Add(start, EndValue) : EndValue;

    protected override void ResetCycles()
    {
        From = _start;
        To = _end;
    }

    protected override void NextIncrement()
    {
        var change = TMath.Diff(From, To);
        From = To;
        To = TMath.Add(To, change);
    }

    protected override void Apply(float p, float eased) => Access.Write(Between(eased));

    /// <summary>Exact at both ends, so a finished tween lands on its end value to the bit.</summary>
    protected T Between(float eased) => eased == 0f ? From : eased == 1f ? To : TMath.Lerp(From, To, eased);

    protected override void ClearValues()
    {
        Access = default;
        EndValue = _start = _end = From = To = default!;
    }
}
