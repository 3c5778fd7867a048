/*
 * Turns meshes, materials and immediate triangles into GL draw calls while raylib keeps drawing
 * its own 2D into the same window. A frame runs from BeginFrame to EndFrame; DrawMesh belongs
 * between BeginCamera and EndCamera, which bind the target and fix the view and projection, while
 * Clear and DrawImmediate also work outside a camera. A draw finds its compiled pass, applies the
 * pass state, enables the shader, sends uniforms and textures, draws, and then unbinds what it
 * bound. GPU copies of meshes are cached per mesh and programs per shader pass, so most of the
 * cost falls on first use or after a mesh changes. EndFrame periodically frees the buffers of
 * meshes that have been garbage collected, and Dispose releases the rest.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EngineShader = Engine.Rendering.Shader;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Texture = Engine.Rendering.Texture;

namespace Engine.Hosting;

/// <summary>
/// Draws the 3D part of the frame with OpenGL through rlgl: meshes uploaded to vertex arrays (again whenever
/// <see cref="Mesh.Version"/> moves on), shader passes compiled on first use, material properties bound to the
/// uniforms of their names, and immediate triangles into render textures or the window.
/// </summary>
/// <remarks>
/// <para>Construct after the window is open and dispose before it closes; window thread only.</para>
/// <para>Matrices: ours act on row vectors; GL's on column vectors, so each is transposed on upload.</para>
/// <para>Faces: our front faces are clockwise on screen, which GL (front = counter-clockwise, left as raylib's 2D
/// drawing wants it) calls back faces; so culling our back faces culls GL's front ones, and shaders test
/// <c>IS_FRONT_FACE</c> (<c>!gl_FrontFacing</c>).</para>
/// <para>rlgl draws indices as 16-bit numbers, so a sub-mesh using more than 65,535 vertices is split into chunks.</para>
/// <para>2D drawing through a material (UI images): call <see cref="DrawImmediate"/> with a target of null and a
/// pixel matrix such as <c>GL.LoadPixelMatrix(0, w, h, 0)</c> makes; raylib's pending 2D batch is drawn first, so the
/// order of 2D and material drawing is kept, and raylib's state is put back afterwards.</para>
/// </remarks>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// New indices count from 0, so a full chunk ends at index 65,534, which still fits a ushort.
    /// </summary>
    const int MaxChunkVertices = 65535;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const int SweepEveryFrames = 120;

    /// <summary>
    /// The field order is a contract with MakeChunk, which names the byte offsets by hand: position
    /// 0, normal 12, the two UV sets 24 and 32, colour 40. Moving or adding a field means changing
    /// those offsets too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct GpuVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public Vector2 Uv2;
        public Color32 Color;
    }

    /// <summary>
    /// Holds GL object names, not managed memory: dropping a chunk without passing its entry
    /// through Unload leaks the vertex array and both buffers.
    /// </summary>
    struct Chunk
    {
        public uint Vao, Vertices, Indices;
        public int IndexCount;
    }

    /// <summary>
    /// Must not refer back to its mesh: meshList holds entries strongly, so such a reference would
    /// keep the mesh alive and SweepMeshes would never see it collected.
    /// </summary>
    sealed class MeshEntry
    {
        public int Version;
        public Chunk[][] SubMeshes = [];
    }

    /// <summary>A compiled pass and the uniform locations found in it.</summary>
    sealed class Program(ShaderPass pass)
    {
        /// <summary>
        /// Kept so that Dispose can clear the pass's GpuEntry, which points back at this program.
        /// </summary>
        public readonly ShaderPass Pass = pass;
        public Raylib_cs.Shader Shader;
        /// <summary>
        /// Remembers a failed compile, so the pass is skipped on later draws instead of being
        /// compiled again each time.
        /// </summary>
        public bool Failed;
        /// <summary>
        /// A location is -1 when the shader has no such uniform, or the GLSL compiler removed it as
        /// unused; the setters test for that before uploading.
        /// </summary>
        public int Mvp, Model, Normal, CameraPos, LightDir, LightColor, Ambient, Time;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by the plain property name, without the "_ST" suffix that is added for the lookup
        /// in GL.
        /// </summary>
        public readonly Dictionary<string, int> TilingLocations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Finds the entry for a live mesh by reference without keeping the mesh alive.
    /// </summary>
    readonly ConditionalWeakTable<Mesh, MeshEntry> meshes = new();
    /// <summary>
    /// The way to the buffers once a mesh is gone, since the weak table can no longer be asked for
    /// it. Upload adds to both collections together.
    /// </summary>
    readonly List<(WeakReference<Mesh> Mesh, MeshEntry Entry)> meshList = new();
    readonly List<Program> programs = new();
    /// <summary>
    /// Shader and pass names whose compile error is already logged; a second shader object with the
    /// same names fails without another message.
    /// </summary>
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by successive chunks and grown when needed, never shrunk, so it may be longer than
    /// the chunk being built; the vertex count travels separately.
    /// </summary>
    GpuVertex[] vertexScratch = [];
    uint immediateVao, immediateVbo;
    /// <summary>
    /// Counted in vertices, not bytes.
    /// </summary>
    int immediateCapacity;
    /// <summary>
    /// Null outside BeginCamera and EndCamera. While it is set, its target is the bound framebuffer
    /// between calls, and DrawMesh relies on that because it binds none itself.
    /// </summary>
    CameraPass? camera;
    Matrix4x4 viewProjection;
    int triangles, drawCalls, frames;
    bool disposed;

    /// <summary>
    /// Copied from the running counters in EndFrame, so the figure holds still while the next frame
    /// is being counted.
    /// </summary>
    public int TrianglesLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    public void BeginFrame()
    {
        triangles = drawCalls = 0;
    }

    /// <summary>
    /// Collected meshes are looked for here, by polling weak references, because GL calls must come
    /// from the thread that owns the context and a finalizer runs on another one.
    /// </summary>
    public void EndFrame()
    {
        TrianglesLastFrame = triangles;
        DrawCallsLastFrame = drawCalls;
        if (++frames % SweepEveryFrames == 0)
        {
            RaylibTextures.SweepCollected();
            SweepMeshes();
        }
    }

    /// <summary>
    /// Cameras do not nest. Binding the target also draws raylib's pending 2D batch into the
    /// previous framebuffer; nothing is cleared here, so that takes a call to Clear.
    /// </summary>
    public void BeginCamera(in CameraPass pass)
    {
        if (camera is not null) throw new InvalidOperationException("BeginCamera inside another camera; call EndCamera first.");
        camera = pass;
        // With row vectors the transform applied first stands on the left: view, then projection.
        viewProjection = pass.View * pass.Projection;
        Bind(pass.Target);
    }

    public void EndCamera()
    {
        if (camera is null) throw new InvalidOperationException("EndCamera without BeginCamera.");
        camera = null;
        RestoreRaylibState();
    }

    /// <summary>
    /// Within a camera the clear goes to the framebuffer already bound, and the target argument is
    /// not consulted; outside one, the target is bound for the clear and raylib's state is put back
    /// afterwards.
    /// </summary>
    public void Clear(RenderTexture? target, bool color, bool depth, Color background)
    {
        bool inCamera = camera is not null;
        if (!inCamera) Bind(target);
        Rlgl.ClearColor(background.R8, background.G8, background.B8, background.A8);
        // rlgl clears colour and depth together; masks keep whichever is not asked for.
        if (!color) Rlgl.ColorMask(false, false, false, false);
        // A GL clear obeys the write masks. With color false and depth true, colour writes are off
        // and depth writes on, so the depth buffer alone is reset. Both masks are opened again
        // below, or later drawing would lose its output.
        if (depth) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        if (!inCamera) RestoreRaylibState();
    }

    /// <summary>
    /// Draws one sub-mesh, chunk by chunk, with one pass. The check comes first and is told whether
    /// a camera is active, because the next line reads the camera's value. A sub-mesh without
    /// triangles, or a pass that failed to compile, draws nothing.
    /// </summary>
    public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 localToWorld)
    {
        RenderCalls.CheckDrawMesh(mesh, subMesh, material, pass, camera is not null);
        var c = camera!.Value;
        var chunks = Upload(mesh)[subMesh];
        if (chunks.Length == 0) return;
        var program = ProgramOf(material.Shader, pass);
        if (program is null) return;

        // Changing the blend mode draws raylib's batch, which unbinds programs: set state first.
        ApplyState(material.Shader.Passes[pass].Resolve(material));
        Rlgl.EnableShader(program.Shader.Id);
        // Model first, then view and projection, again in row-vector order.
        var mvp = localToWorld * viewProjection;
        SetMatrices(program, mvp, localToWorld);
        SetLighting(program, c);
        // Uniform uploads go to the program in use, so this and the two calls above must come
        // after EnableShader.
        int slots = BindProperties(program, material);
        for (int i = 0; i < chunks.Length; i++)
        {
            Rlgl.EnableVertexArray(chunks[i].Vao);
            // The null offset makes GL read from the start of the index buffer recorded in the
            // vertex array.
            Rlgl.DrawVertexArrayElements(0, chunks[i].IndexCount, null);
            triangles += chunks[i].IndexCount / 3;
            drawCalls++;
        }
        Rlgl.DisableVertexArray();
        UnbindTextures(slots);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The matrix is the whole transform to clip space: the camera's view and projection are not
    /// multiplied in, and the model matrix sent is the identity. Vertices are read as a plain
    /// triangle list, three at a time.
    /// </summary>
    public void DrawImmediate(RenderTexture? target, Material material, int pass, in Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> vertices)
    {
        RenderCalls.CheckDrawImmediate(material, pass, vertices.Length);
        if (vertices.Length == 0) return;
        var program = ProgramOf(material.Shader, pass);
        if (program is null) return;

        bool inCamera = camera is not null;
        // Inside a camera that already draws to this target the binding is skipped; otherwise Bind
        // draws raylib's waiting 2D batch first, which keeps the drawing order.
        if (!inCamera || !ReferenceEquals(target, camera!.Value.Target)) Bind(target);
        FillImmediate(vertices);
        ApplyState(material.Shader.Passes[pass].Resolve(material));
        Rlgl.EnableShader(program.Shader.Id);
        SetMatrices(program, matrix, Matrix4x4.Identity);
        // Without a camera the shader gets a viewer at the origin and the current lighting
        // settings, so its lighting uniforms do not keep values from an earlier draw.
        SetLighting(program, camera ?? new CameraPass(null, target, Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, RenderSettings.CurrentLighting()));
        int slots = BindProperties(program, material);
        Rlgl.EnableVertexArray(immediateVao);
        Rlgl.DrawVertexArray(0, vertices.Length);
        Rlgl.DisableVertexArray();
        UnbindTextures(slots);
        Rlgl.DisableShader();
        triangles += vertices.Length / 3;
        drawCalls++;
        // Outside a camera raylib gets its state back. Inside one, a different target is swapped
        // for the camera's again, because the next DrawMesh draws into whatever is bound.
        if (!inCamera) RestoreRaylibState();
        else if (!ReferenceEquals(target, camera!.Value.Target)) Bind(camera.Value.Target);
    }

    public void ReadPixels(RenderTexture source, Engine.Rendering.Texture2D into) => RaylibTextures.ReadPixels(source, into);

    public void Release(Texture texture) => RaylibTextures.Release(texture);

    // ---- targets and state ----------------------------------------------------------------------------------

    /// <summary>Draws raylib's pending 2D batch, then makes <paramref name="target"/> (null: the window, or what stands for it) the framebuffer.</summary>
    void Bind(RenderTexture? target)
    {
        // The batch must go out before the switch, or 2D queued for the old framebuffer would land
        // in the new one.
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            // Not zero while RaylibGraphics draws a kept frame: "the window" is then its offscreen
            // target, and binding framebuffer 0 would put this drawing outside the kept picture.
            uint window = RaylibTextures.WindowFramebuffer;
            if (window == 0) Rlgl.DisableFramebuffer();
            else Rlgl.EnableFramebuffer(window);
            RaylibTextures.BoundFramebuffer = window;
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            uint fbo = RaylibTextures.Framebuffer(target);
            Rlgl.EnableFramebuffer(fbo);
            RaylibTextures.BoundFramebuffer = fbo;
            Rlgl.Viewport(0, 0, target.Width, target.Height);
        }
    }

    /// <summary>Puts back what raylib's 2D drawing expects: the window, no depth test, GL back faces culled, alpha blending.</summary>
    void RestoreRaylibState()
    {
        // Bind also resets the viewport to the window's size, which a smaller render texture would
        // otherwise leave behind.
        Bind(null);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        // Besides setting GL, this returns raylib's own record of the blend mode from
        // CustomSeparate to Alpha; raylib compares against that record when the mode is next
        // changed.
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Sets each piece of state either way rather than assuming a default, since the previous draw
    /// may have left anything behind.
    /// </summary>
    static void ApplyState(PassState state)
    {
        if (state.ZTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (state.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        switch (state.Cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            // In rlgl 0 means GL's front faces and 1 its back faces. Culling our back faces
            // therefore passes 0, as the winding is opposite.
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
        }
        var m = state.ColorMask;
        Rlgl.ColorMask((m & ColorMask.R) != 0, (m & ColorMask.G) != 0, (m & ColorMask.B) != 0, (m & ColorMask.A) != 0);
        var b = state.Blend;
        if (!b.Enabled) { Rlgl.DisableColorBlend(); return; }
        Rlgl.EnableColorBlend();
        // This call just records the factors; SetBlendMode below hands them to GL, so the order
        // matters.
        Rlgl.SetBlendFactorsSeparate(Factor(b.SrcColor), Factor(b.DstColor), Factor(b.SrcAlpha), Factor(b.DstAlpha), Op(b.ColorOp), Op(b.AlphaOp));
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// GL's own codes, passed through as they are. A factor without an arm here falls into the last
    /// one, so a new BlendFactor member needs its own line.
    /// </summary>
    static int Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        _ => 0x0307,
    };

    /// <summary>
    /// Operations not listed become 0x8006, GL's addition.
    /// </summary>
    static int Op(BlendOp op) => op switch
    {
        BlendOp.Subtract => 0x800A,
        BlendOp.ReverseSubtract => 0x800B,
        BlendOp.Min => 0x8007,
        BlendOp.Max => 0x8008,
        _ => 0x8006,
    };

    // ---- uniforms ---------------------------------------------------------------------------------------------

    static void SetMatrices(Program program, in Matrix4x4 mvp, in Matrix4x4 model)
    {
        // A negative location skips the upload. For the normal matrix, a model stretched by 2
        // along X gives 0.5 there, which keeps normals perpendicular to the surface; a model that
        // cannot be inverted, such as one scaled to 0 on an axis, uses the identity instead.
        if (program.Mvp >= 0) Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(mvp));
        if (program.Model >= 0) Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(model));
        // Normals go through the inverse transpose; transposed once more for GL, that is the inverse.
        if (program.Normal >= 0)
            Rlgl.SetUniformMatrix(program.Normal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    static void SetLighting(Program program, in CameraPass pass)
    {
        var light = pass.Lighting;
        SetVector3(program.CameraPos, pass.Position);
        SetVector3(program.LightDir, light.DirectionToLight);
        SetVector3(program.LightColor, new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
        SetVector3(program.Ambient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        if (program.Time >= 0)
        {
            // Copied to a local because the upload needs an address.
            float t = Time.TimeSinceStart;
            Rlgl.SetUniform(program.Time, &t, (int)ShaderUniformDataType.Float, 1);
        }
    }

    static void SetVector3(int location, Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>Binds every property the shader declares (its default where the material sets none) and every other
    /// value the material sets; returns the number of texture slots used.</summary>
    static int BindProperties(Program program, Material material)
    {
        // Counts texture units from 0 across both loops; the caller passes the total to
        // UnbindTextures.
        int slot = 0;
        var declared = material.Shader.Properties;
        var values = material.Values;
        for (int i = 0; i < declared.Count; i++)
        {
            var property = declared[i];
            // A texture value that carries no texture still gets the default named by the
            // declaration, because that name is handed on with it.
            if (values.TryGetValue(property.Name, out var value)) Bind(program, property.Name, value, property.DefaultTexture, ref slot);
            else if (property.Type == ShaderPropertyType.Texture)
                Bind(program, property.Name, new Material.Value(Material.Kind.Texture, new Vector4(1, 1, 0, 0)), property.DefaultTexture, ref slot);
            // A float's default must go up as a float: a vec4 upload to a float uniform is refused by GL, and the
            // uniform would keep whatever another material of the same shader set last.
            else Bind(program, property.Name, new Material.Value(property.Type == ShaderPropertyType.Float ? Material.Kind.Float : Material.Kind.Vector,
                property.DefaultValue), "", ref slot);
        }
        // Values the shader does not declare may still match a uniform in its source. Declared
        // ones are passed over, as the first loop has bound them.
        foreach (var (name, value) in values)
            if (material.Shader.FindProperty(name) is null) Bind(program, name, value, "white", ref slot);
        return slot;
    }

    static void Bind(Program program, string name, Material.Value value, string defaultTexture, ref int slot)
    {
        int location = Location(program, name);
        if (value.Kind == Material.Kind.Texture)
        {
            // Looked up before the sampler's own location is tested, so the "_ST" vector is
            // uploaded even when the shader has no sampler of that name.
            if (program.TilingLocations.TryGetValue(name, out int tiling) is false)
                program.TilingLocations[name] = tiling = Raylib.GetShaderLocation(program.Shader, name + "_ST");
            if (tiling >= 0)
            {
                var st = value.Vector;
                Rlgl.SetUniform(tiling, &st, (int)ShaderUniformDataType.Vec4, 1);
            }
            // Leaves before a unit is taken, so textures the shader does not use consume no slots.
            if (location < 0) return;
            int unit = slot++;
            // Uploading binds and unbinds on the active unit: make that the new unit, not one already holding a texture.
            Rlgl.ActiveTextureSlot(unit);
            var gpu = value.Texture is { } texture ? RaylibTextures.Get(texture) : RaylibTextures.Default(defaultTexture);
            Rlgl.EnableTexture(gpu.Id);
            // A sampler uniform takes the number of the texture unit, not the texture's id.
            Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
            return;
        }
        if (location < 0) return;
        var v = value.Vector;
        // A float travels in the vector's X, the first four bytes at this address, and the Float
        // type makes GL read no further.
        if (value.Kind == Material.Kind.Float) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
        else Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// A missing uniform is cached as -1 too, so GL is asked about each name once per program.
    /// </summary>
    static int Location(Program program, string name)
    {
        if (!program.Locations.TryGetValue(name, out int location))
            program.Locations[name] = location = Raylib.GetShaderLocation(program.Shader, name);
        return location;
    }

    /// <summary>
    /// Runs downwards and finishes on unit 0, also when no slot was used, because raylib binds its
    /// 2D textures on whichever unit is active and expects the first.
    /// </summary>
    static void UnbindTextures(int slots)
    {
        for (int s = slots - 1; s >= 0; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The compiled program is stored on the shader pass, so materials sharing a shader share it.
    /// Null means the compile failed and the caller should skip the draw.
    /// </summary>
    Program? ProgramOf(EngineShader shader, int pass)
    {
        var shaderPass = shader.Passes[pass];
        if (shaderPass.GpuEntry is not Program program)
        {
            program = Compile(shader, shaderPass);
            shaderPass.GpuEntry = program;
        }
        return program.Failed ? null : program;
    }

    Program Compile(EngineShader shader, ShaderPass pass)
    {
        var program = new Program(pass);
        // Listed before compiling, so that Dispose also clears the GpuEntry of passes that failed.
        programs.Add(program);
        var compiled = Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        // On failure rlgl can return its default shader's id instead of 0. Accepting it would draw
        // with a shader that knows nothing of this material.
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault())
        {
            program.Failed = true;
            if (reported.Add(shader.Name + "/" + pass.Name))
                Debug.LogError($"Shader '{shader.Name}' pass '{pass.Name}' does not compile (see the GL log above); what uses it is not drawn.");
            return program;
        }
        program.Shader = compiled;
        // These names are the contract with the shader sources; a name that is not found leaves -1
        // and its upload is skipped.
        program.Mvp = Raylib.GetShaderLocation(compiled, "mvp");
        program.Model = Raylib.GetShaderLocation(compiled, "matModel");
        program.Normal = Raylib.GetShaderLocation(compiled, "matNormal");
        program.CameraPos = Raylib.GetShaderLocation(compiled, "_CameraPos");
        program.LightDir = Raylib.GetShaderLocation(compiled, "_LightDir");
        program.LightColor = Raylib.GetShaderLocation(compiled, "_LightColor");
        program.Ambient = Raylib.GetShaderLocation(compiled, "_Ambient");
        program.Time = Raylib.GetShaderLocation(compiled, "_Time");
        return program;
    }

    // ---- geometry ---------------------------------------------------------------------------------------------

    Chunk[][] Upload(Mesh mesh)
    {
        // Same version, same buffers. A changed mesh has its old chunks freed and is rebuilt
        // whole, so altering a mesh each frame costs a full upload each frame.
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.SubMeshes;
        if (entry is null)
        {
            entry = new MeshEntry();
            meshes.Add(mesh, entry);
            meshList.Add((new WeakReference<Mesh>(mesh), entry));
        }
        else Unload(entry);

        int n = mesh.VertexCount;
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var colors = mesh.Colors;
        entry.SubMeshes = new Chunk[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // Sub-meshes are split separately, so a vertex used by two of them is uploaded once
            // for each.
            var parts = SplitForShortIndices(mesh.GetTriangles(s), n);
            var chunks = new Chunk[parts.Count];
            for (int c = 0; c < parts.Count; c++)
            {
                var sources = parts[c].Vertices;
                if (vertexScratch.Length < sources.Length) vertexScratch = new GpuVertex[sources.Length];
                for (int i = 0; i < sources.Length; i++)
                {
                    int v = sources[i];
                    // Normals and UVs count as present when they have one element per vertex;
                    // otherwise the vertex gets an upward normal or zero UVs. Without a colour
                    // array it is white.
                    vertexScratch[i] = new GpuVertex
                    {
                        Position = positions[v],
                        Normal = normals.Length == n ? normals[v] : Vector3.UnitY,
                        Uv = uv.Length == n ? uv[v] : Vector2.Zero,
                        Uv2 = uv2.Length == n ? uv2[v] : Vector2.Zero,
                        Color = colors is not null ? (Color32)colors[v] : new Color32(255, 255, 255),
                    };
                }
                chunks[c] = MakeChunk(sources.Length, parts[c].Indices);
            }
            entry.SubMeshes[s] = chunks;
        }
        entry.Version = mesh.Version;
        return entry.SubMeshes;
    }

    /// <summary>The triangles of one sub-mesh in runs whose vertices fit 16-bit indices.</summary>
    /// <param name="Vertices">The mesh vertex each new index stands for.</param>
    internal readonly record struct IndexChunk(int[] Vertices, ushort[] Indices);

    /// <summary>
    /// Cuts a triangle list into chunks of whole triangles, each using at most <paramref name="maxVertices"/> distinct
    /// vertices, renumbered from 0 in order of first use; a list that fits stays one chunk.
    /// </summary>
    internal static List<IndexChunk> SplitForShortIndices(int[] triangles, int vertexCount, int maxVertices = MaxChunkVertices)
    {
        // With room for fewer than three vertices a triangle might never fit, and the outer loop
        // would then repeat without advancing.
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var chunks = new List<IndexChunk>();
        // Maps a mesh vertex to its number in the current chunk, or -1 while the chunk does not
        // have it.
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var sources = new List<int>();
        var indices = new List<ushort>();
        int start = 0;
        // One or two indices left over at the end are ignored: 7 indices give two triangles, and
        // fewer than 3 give an empty list.
        while (start < triangles.Length - 2)
        {
            int end = start;
            while (end + 2 < triangles.Length)
            {
                int v0 = triangles[end], v1 = triangles[end + 1], v2 = triangles[end + 2];
                // Counts the distinct vertices this triangle would add, so a repeated corner is
                // not counted twice: 5, 5, 7 in an empty chunk adds 2.
                int fresh = (remap[v0] < 0 ? 1 : 0) + (remap[v1] < 0 && v1 != v0 ? 1 : 0) + (remap[v2] < 0 && v2 != v0 && v2 != v1 ? 1 : 0);
                // With a limit of 4, triangles 0 1 2, 2 1 3 and 3 4 5 fill the first chunk with
                // vertices 0 to 3. The third would bring the count to 6, so it opens a new chunk
                // with vertices 3, 4, 5 and indices 0, 1, 2; vertex 3 is stored in both.
                if (sources.Count + fresh > maxVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[end + k];
                    if (remap[v] < 0) { remap[v] = sources.Count; sources.Add(v); }
                    indices.Add((ushort)remap[v]);
                }
                end += 3;
            }
            chunks.Add(new IndexChunk(sources.ToArray(), indices.ToArray()));
            // Resets just the entries this chunk touched, which is cheaper than refilling an array
            // as long as the mesh for each chunk.
            foreach (var v in sources) remap[v] = -1;
            sources.Clear();
            indices.Clear();
            start = end;
        }
        return chunks;
    }

    /// <summary>
    /// Expects the chunk's vertices at the front of vertexScratch. The vertex array is bound
    /// throughout, because it records the attribute layout and the index buffer set up meanwhile;
    /// unbinding it any earlier would lose them.
    /// </summary>
    Chunk MakeChunk(int vertexCount, ushort[] indices)
    {
        var chunk = new Chunk { IndexCount = indices.Length, Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(chunk.Vao);
        int stride = sizeof(GpuVertex);
        fixed (GpuVertex* v = vertexScratch)
            chunk.Vertices = Rlgl.LoadVertexBuffer(v, vertexCount * stride, false);
        // The first number is the attribute location, following raylib's defaults: 0 position, 1
        // UV, 2 normal, 3 colour, 5 second UV. The last is the byte offset in GpuVertex.
        Attribute(0, 3, GlFloat, false, stride, 0);
        Attribute(2, 3, GlFloat, false, stride, 12);
        Attribute(1, 2, GlFloat, false, stride, 24);
        Attribute(5, 2, GlFloat, false, stride, 32);
        // Normalised, so a byte of 255 reaches the shader as 1.0.
        Attribute(3, 4, GlUnsignedByte, true, stride, 40);
        fixed (ushort* i = indices)
            chunk.Indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return chunk;
    }

    /// <summary>
    /// Describes the vertex buffer bound at this moment, so it must follow the call that loads that
    /// buffer.
    /// </summary>
    static void Attribute(uint index, int components, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    /// <summary>
    /// Overwrites the one shared buffer from its start, so the vertices must be drawn before the
    /// next call.
    /// </summary>
    void FillImmediate(ReadOnlySpan<ImmediateVertex> vertices)
    {
        int stride = sizeof(ImmediateVertex);
        if (vertices.Length > immediateCapacity)
        {
            // The array goes along with the buffer, since its attributes refer to the old buffer.
            if (immediateVao != 0) { Rlgl.UnloadVertexArray(immediateVao); Rlgl.UnloadVertexBuffer(immediateVbo); }
            // Rounding up keeps slowly growing draws from reallocating each time: 300 vertices
            // make room for 512, and the smallest buffer holds 256.
            immediateCapacity = Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)vertices.Length));
            immediateVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(immediateVao);
            immediateVbo = Rlgl.LoadVertexBuffer(null, immediateCapacity * stride, true);
            Attribute(0, 3, GlFloat, false, stride, 0);
            Attribute(1, 2, GlFloat, false, stride, 12);
            Attribute(5, 2, GlFloat, false, stride, 20);
            Attribute(3, 4, GlUnsignedByte, true, stride, 28);
            Rlgl.DisableVertexArray();
        }
        fixed (ImmediateVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(immediateVbo, v, vertices.Length * stride, 0);
    }

    static void Unload(MeshEntry entry)
    {
        foreach (var chunks in entry.SubMeshes)
            foreach (var c in chunks)
            {
                Rlgl.UnloadVertexArray(c.Vao);
                Rlgl.UnloadVertexBuffer(c.Vertices);
                Rlgl.UnloadVertexBuffer(c.Indices);
            }
        // Emptied so that unloading the same entry again frees nothing twice.
        entry.SubMeshes = [];
        entry.Version = 0;
    }

    void SweepMeshes()
    {
        // Walking backwards makes the swap removal sound: the last element, moved into the gap,
        // has already been looked at.
        for (int i = meshList.Count - 1; i >= 0; i--)
        {
            if (meshList[i].Mesh.TryGetTarget(out _)) continue;
            Unload(meshList[i].Entry);
            meshList[i] = meshList[^1];
            meshList.RemoveAt(meshList.Count - 1);
        }
    }

    /// <summary>Frees every mesh, program and texture on the GPU.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (_, entry) in meshList) Unload(entry);
        meshList.Clear();
        meshes.Clear();
        foreach (var program in programs)
        {
            // A failed program never stored a shader of its own, so there is nothing to unload for
            // it.
            if (!program.Failed && program.Shader.Id != 0) Raylib.UnloadShader(program.Shader);
            // Without this, a renderer created later would find the old program on the pass and
            // draw with a deleted shader.
            program.Pass.GpuEntry = null;
        }
        programs.Clear();
        if (immediateVao != 0) { Rlgl.UnloadVertexArray(immediateVao); Rlgl.UnloadVertexBuffer(immediateVbo); }
        immediateVao = immediateVbo = 0;
        immediateCapacity = 0;
        RaylibTextures.UnloadAll();
    }
}
