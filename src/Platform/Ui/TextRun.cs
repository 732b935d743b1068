using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// A stretch of text drawn in one style. Null colour or size means the label's own; a run may
/// contain line breaks, which the renderer honours.
/// </summary>
public readonly record struct TextRun(string Value, Color? Color = null, bool Bold = false, float? Size = null);
