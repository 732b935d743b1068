namespace Keykeepers.Platform.Sdks.Rating;

/// <summary>The rating package's settings record and its own display conditions.</summary>
public sealed record RatingPromptSettings
{
    /// <summary>Unforced prompts allowed per run; forced ones always show.</summary>
    public int PromptsPerRun { get; init; } = 1;
}
