namespace Plexa.Outside;

/// <summary>The rating-prompt package (<see cref="OutsideServices.Rating"/>): store identifiers and a prompt shown on request.</summary>
public interface IRatingPrompt
{
    string AppStoreId { get; set; }
    string PlayStoreId { get; set; }

    /// <summary>True while its prompt is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>Shows the prompt when the package's own conditions allow it; <paramref name="force"/> skips them. True when it opened.</summary>
    bool Show(bool force = false);
}
