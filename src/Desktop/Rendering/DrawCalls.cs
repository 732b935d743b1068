using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Where the 3D pass's meshes go to the GL. While <see cref="Recording"/> it also keeps a copy of
/// each call (mesh, shader, colour, texture, matrices, the pass it belongs to), so the window
/// bench's bare loop can send exactly the same calls again without the game around them.
/// </summary>
public sealed class DrawCalls
{
    readonly List<Recorded> _recorded = new();

    public bool Recording { get; set; }

    /// <summary>The pass the next calls belong to: it says the GL state they are drawn in.</summary>
    public DrawPass Pass { get; set; }

    public IReadOnlyList<Recorded> Calls => _recorded;

    public unsafe void Mesh(Mesh mesh, Material material, in Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, material, transform);
        if (Recording) Keep(mesh, material, [transform]);
    }

    public unsafe void Instanced(Mesh mesh, Material material, Matrix4x4[] transforms, int count)
    {
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
        if (Recording) Keep(mesh, material, transforms.AsSpan(0, count).ToArray(), instanced: true);
    }

    unsafe void Keep(Mesh mesh, Material material, Matrix4x4[] transforms, bool instanced = false)
    {
        ref var albedo = ref material.Maps[(int)MaterialMapIndex.Albedo];
        _recorded.Add(new Recorded(mesh, material.Shader, albedo.Color, albedo.Texture, transforms, instanced, Pass));
    }

    /// <summary>One call as it was made.</summary>
    public sealed record Recorded(Mesh Mesh, Shader Shader, Color Color, Texture2D Texture, Matrix4x4[] Transforms, bool Instanced, DrawPass Pass);
}

/// <summary>The GL state a call is drawn in: opaque (depth written), translucent (depth kept), shadows (unlit, both faces).</summary>
public enum DrawPass { Opaque, Translucent, Shadows }
