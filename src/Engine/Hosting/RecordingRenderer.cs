using System.Numerics;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>What a 3D backend call was asked to do, as recorded by <see cref="RecordingRenderer"/>.</summary>
public enum RenderRecordKind { Camera, Clear, Mesh, Immediate, ReadPixels, Release }

/// <summary>One recorded 3D backend call; the fields a kind does not use keep their defaults.</summary>
public sealed class RenderRecord
{
    public RenderRecordKind Kind { get; init; }
    /// <summary><see cref="Time.FrameCount"/> when the call was made.</summary>
    public int Frame { get; init; }
    /// <summary>The camera being drawn (Camera, Clear, Mesh and Immediate records inside a camera).</summary>
    public Camera? Camera { get; init; }
    /// <summary>The render texture drawn into, cleared, read or released; null for the window.</summary>
    public RenderTexture? Target { get; init; }
    public Mesh? Mesh { get; init; }
    public int SubMesh { get; init; }
    public Material? Material { get; init; }
    public string MaterialName { get; init; } = "";
    public int Pass { get; init; }
    /// <summary>Mesh: local to world. Immediate: vertex to clip space. Camera: view · projection.</summary>
    public Matrix4x4 Matrix { get; init; }
    /// <summary>Immediate: the triangles' vertices, three per triangle, as given.</summary>
    public ImmediateVertex[] Vertices { get; init; } = [];
    public bool ClearColor { get; init; }
    public bool ClearDepth { get; init; }
    public Color Background { get; init; }
    public Texture? Texture { get; init; }

    public override string ToString() => Kind switch
    {
        RenderRecordKind.Mesh => $"Mesh {Mesh?.Name} [{SubMesh}] with {MaterialName} pass {Pass} into {Target?.ToString() ?? "window"}",
        RenderRecordKind.Immediate => $"Immediate {Vertices.Length / 3} triangles with {MaterialName} pass {Pass} into {Target?.ToString() ?? "window"}",
        RenderRecordKind.Clear => $"Clear {Target?.ToString() ?? "window"} to {Background}",
        _ => $"{Kind} {Camera?.Name ?? Target?.ToString() ?? Texture?.ToString()}",
    };
}

/// <summary>
/// A 3D backend that draws nothing and records every call, for headless runs and tests: cameras, clears, mesh
/// draws (mesh, material, pass, matrix, target) and immediate batches with their vertices. No native call.
/// </summary>
/// <remarks>
/// Nothing is rasterised, so reading a render texture back gives the colour it was last cleared to (transparent
/// black before any clear). The checks of the window backend are made here too, so faults show up in tests.
/// </remarks>
public sealed class RecordingRenderer : IRenderBackend
{
    readonly List<RenderRecord> records = new();
    readonly Dictionary<RenderTexture, Color> clearedTo = new();
    CameraPass? camera;
    int triangles, drawCalls;

    /// <summary>The calls since the current frame began (after a step: the calls of that frame), in order.</summary>
    public IReadOnlyList<RenderRecord> Records => records;

    public int TrianglesLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }
    public int FramesRendered { get; private set; }

    /// <summary>The mesh draws among <see cref="Records"/>.</summary>
    public List<RenderRecord> MeshDraws => Of(RenderRecordKind.Mesh);
    /// <summary>The immediate batches among <see cref="Records"/>.</summary>
    public List<RenderRecord> Immediates => Of(RenderRecordKind.Immediate);

    public List<RenderRecord> Of(RenderRecordKind kind)
    {
        var list = new List<RenderRecord>();
        foreach (var r in records) if (r.Kind == kind) list.Add(r);
        return list;
    }

    /// <summary>Forgets the records so far.</summary>
    public void ClearRecords() => records.Clear();

    public void BeginFrame()
    {
        records.Clear();
        triangles = drawCalls = 0;
    }

    public void EndFrame()
    {
        TrianglesLastFrame = triangles;
        DrawCallsLastFrame = drawCalls;
        FramesRendered++;
    }

    public void BeginCamera(in CameraPass pass)
    {
        if (camera is not null) throw new InvalidOperationException("BeginCamera inside another camera; call EndCamera first.");
        camera = pass;
        records.Add(new RenderRecord
        {
            Kind = RenderRecordKind.Camera, Frame = Time.FrameCount, Camera = pass.Camera, Target = pass.Target,
            Matrix = pass.View * pass.Projection,
        });
    }

    public void EndCamera()
    {
        if (camera is null) throw new InvalidOperationException("EndCamera without BeginCamera.");
        camera = null;
    }

    public void Clear(RenderTexture? target, bool color, bool depth, Color background)
    {
        var into = camera is { } c ? c.Target : target;
        if (color && into is not null) clearedTo[into] = background;
        records.Add(new RenderRecord
        {
            Kind = RenderRecordKind.Clear, Frame = Time.FrameCount, Camera = camera?.Camera, Target = into,
            ClearColor = color, ClearDepth = depth, Background = background,
        });
    }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 localToWorld)
    {
        RenderCalls.CheckDrawMesh(mesh, subMesh, material, pass, camera is not null);
        var c = camera!.Value;
        triangles += mesh.GetIndexCount(subMesh) / 3;
        drawCalls++;
        records.Add(new RenderRecord
        {
            Kind = RenderRecordKind.Mesh, Frame = Time.FrameCount, Camera = c.Camera, Target = c.Target, Mesh = mesh,
            SubMesh = subMesh, Material = material, MaterialName = material.Name, Pass = pass, Matrix = localToWorld,
        });
    }

    public void DrawImmediate(RenderTexture? target, Material material, int pass, in Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> vertices)
    {
        RenderCalls.CheckDrawImmediate(material, pass, vertices.Length);
        target?.Create();
        triangles += vertices.Length / 3;
        drawCalls++;
        records.Add(new RenderRecord
        {
            Kind = RenderRecordKind.Immediate, Frame = Time.FrameCount, Camera = camera?.Camera, Target = target,
            Material = material, MaterialName = material.Name, Pass = pass, Matrix = matrix, Vertices = vertices.ToArray(),
            Texture = material.MainTexture,
        });
    }

    public void ReadPixels(RenderTexture source, Texture2D into)
    {
        Color32 fill = clearedTo.TryGetValue(source, out var c) ? c : new Color32(0, 0, 0, 0);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(into.Pixels.AsSpan()).Fill(fill);
        records.Add(new RenderRecord { Kind = RenderRecordKind.ReadPixels, Frame = Time.FrameCount, Target = source, Texture = into });
    }

    public void Release(Texture texture)
    {
        if (texture is RenderTexture rt) clearedTo.Remove(rt);
        records.Add(new RenderRecord { Kind = RenderRecordKind.Release, Frame = Time.FrameCount, Target = texture as RenderTexture, Texture = texture });
    }
}
