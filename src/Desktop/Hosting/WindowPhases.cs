namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Where a window bench's frames go on the main thread while <see cref="Recording"/>: the
/// engine's step and the 3D pass's calls (what the GL does with them after they return shows in
/// the frame time only).
/// </summary>
public sealed class WindowPhases(int frames)
{
    readonly FrameSampler _step = new(frames);
    readonly FrameSampler _scene = new(frames);

    public bool Recording { get; set; }

    public void BeginStep() { if (Recording) _step.Begin(); }
    public void EndStep() { if (Recording) _step.End(); }
    public void BeginScene() { if (Recording) _scene.Begin(); }
    public void EndScene() { if (Recording) _scene.End(); }

    public void AddTo(Dictionary<string, object?> line)
    {
        line["step_ms"] = Math.Round(_step.Median, 3);
        line["scene_ms"] = Math.Round(_scene.Median, 3);
    }
}
