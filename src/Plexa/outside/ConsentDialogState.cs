namespace Plexa.Outside;

/// <summary>Whether consent rules apply to this user, as the mediation reports it once initialised.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
