namespace Keykeepers.Desktop.Rendering;

/// <summary>What one frame's 3D pass sent to the GL: draw calls, copies of meshes drawn, triangles.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Instances;
    public long Triangles;

    public void Add(int instances, long triangles)
    {
        DrawCalls++;
        Instances += instances;
        Triangles += triangles;
    }
}
