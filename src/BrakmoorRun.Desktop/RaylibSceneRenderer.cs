using System.Numerics;
using BrakmoorRun.Platform;
using Raylib_cs;
using PColor = BrakmoorRun.Platform.Color;
using PMesh = BrakmoorRun.Platform.Mesh;
using PMaterial = BrakmoorRun.Platform.Material;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Draws the render world's meshes through the scene shader: one draw call per visible renderer,
/// meshes uploaded once, renderers past the fog's end or outside the view skipped. The shader stays
/// bound for the whole 3D pass and each draw sets only its own uniforms and vertex array: the
/// library's mesh drawing rebinds the shader and a texture for every mesh, which a software
/// rasteriser pays for on the submitting thread.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    private const string k_FresnelPower = CharacterRenderer.FresnelPowerProperty;

    // "_FresnelPower" is a glow strength: 0 none, 6 full.
    private const float k_FullGlow = 6f;
    private const string k_Alpha = "_Alpha";

    // The window library's face culling modes.
    private const int k_CullFront = 0;
    private const int k_CullBack = 1;

    // Solid draws between flushes: enough that each hands the rasteriser's threads a worthwhile share.
    private const int k_FlushEvery = 32;

    private readonly Shader m_Shader;
    private readonly delegate* unmanaged<void> m_Flush;
    private PMesh? m_Ground;
    private float m_GroundReach = -1f;
    private PMesh? m_Sky;
    private PColor m_SkyZenith;
    private PColor m_SkyHorizon;
    private readonly int m_Mvp;
    private readonly int m_MatModel;
    private readonly int m_MatNormal;
    private readonly int m_ColDiffuse;
    private Matrix4x4 m_ViewProjection;
    private readonly int m_LightDir;
    private readonly int m_LightColor;
    private readonly int m_Ambient;
    private readonly int m_ViewPos;
    private readonly int m_FogStart;
    private readonly int m_FogEnd;
    private readonly int m_FogColor;
    private readonly int m_Unlit;
    private readonly int m_FresnelPower;
    private readonly int m_RimColor;
    // Meshes on the GPU and spare records for more, made ahead: the first sight of a mesh during a run
    // (a segment or item first spawned) then allocates nothing on the collected heap.
    private const int k_ReservedUploads = 256;
    private readonly List<UploadedMesh> m_Uploaded = new(k_ReservedUploads);
    private readonly Stack<UploadedMesh> m_SpareUploads = new(k_ReservedUploads);
    private readonly DrawOrder m_Translucent = new();
    private float m_LastUnlit = -1f;
    private float m_LastFresnel = -1f;
    private Vector3 m_LastRim = new(-1f);
    private int m_FramesSinceSweep;

    /// <param name="software">The drawing is likely done by the processor, whose rasteriser waits for a flush.</param>
    public RaylibSceneRenderer(bool software)
    {
        m_Flush = software ? GlFlush.Find() : null;
        m_Shader = Raylib.LoadShaderFromMemory(SceneShader.Vertex, SceneShader.Fragment);
        if (!Raylib.IsShaderValid(m_Shader))
        {
            throw new InvalidOperationException("The scene shader did not compile.");
        }
        m_Mvp = Raylib.GetShaderLocation(m_Shader, "mvp");
        m_MatModel = Raylib.GetShaderLocation(m_Shader, "matModel");
        m_MatNormal = Raylib.GetShaderLocation(m_Shader, "matNormal");
        m_ColDiffuse = Raylib.GetShaderLocation(m_Shader, "colDiffuse");
        m_LightDir = Raylib.GetShaderLocation(m_Shader, "lightDir");
        m_LightColor = Raylib.GetShaderLocation(m_Shader, "lightColor");
        m_Ambient = Raylib.GetShaderLocation(m_Shader, "ambientColor");
        m_ViewPos = Raylib.GetShaderLocation(m_Shader, "viewPos");
        m_FogStart = Raylib.GetShaderLocation(m_Shader, "fogStart");
        m_FogEnd = Raylib.GetShaderLocation(m_Shader, "fogEnd");
        m_FogColor = Raylib.GetShaderLocation(m_Shader, "fogColor");
        m_Unlit = Raylib.GetShaderLocation(m_Shader, "unlit");
        m_FresnelPower = Raylib.GetShaderLocation(m_Shader, "glowStrength");
        m_RimColor = Raylib.GetShaderLocation(m_Shader, "rimColor");
        for (int i = 0; i < k_ReservedUploads; i++)
        {
            m_SpareUploads.Push(new UploadedMesh());
        }
    }

    /// <summary>How far the far ground reaches: past the backdrop, to where the fog has long hidden it.</summary>
    public const float GroundRadius = 240f;

    /// <summary>The sky's distance: beyond everything drawn, inside the far plane.</summary>
    public const float SkyRadius = 350f;

    /// <summary>Meshes on the GPU now.</summary>
    public int UploadedCount => m_Uploaded.Count;

    /// <summary>Draws the frame's 3D part and returns its draw calls.</summary>
    public int Draw(World world, int width, int height)
    {
        RenderWorld rendering = world.Rendering;
        RenderSettings settings = rendering.Settings;
        // The sky's horizon colour: what shows wherever neither the dome nor the ground reaches.
        Raylib.ClearBackground(ToRaylib(settings.FogColor));
        SweepDeadMeshes();
        Camera? camera = rendering.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            return 0;
        }
        SceneNode view = camera.Node;
        Vector3 eye = view.Position;
        Vector3 forward = view.Forward;
        float aspect = (float)width / height;
        float far = Math.Min(camera.farClip, settings.FogEnd > settings.FogStart ? settings.FogEnd : camera.farClip);
        float fieldOfView = camera.VerticalFieldOfView(aspect);
        var cone = new ViewCone(eye, forward, fieldOfView, aspect, far);
        var frustum = new ViewFrustum(eye, forward, view.Up, fieldOfView, aspect, Math.Max(0.01f, camera.nearClip), far);

        BeginView(camera, fieldOfView, eye, forward, view.Up, aspect);
        m_ViewProjection = ViewProjection(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(m_Shader.Id);
        SetFrameUniforms(settings, eye);
        // Solid things replace what lies behind them: without blending the rasteriser writes their
        // colour without reading the old one back.
        Rlgl.DisableColorBlend();
        int calls = 0;
        m_Translucent.Clear();
        IReadOnlyList<MeshRenderer> renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            // The cone is the cheap first test; the box against the view's sides drops the rest.
            if (!r.IsDrawn || !cone.Sees(r) || !frustum.Sees(r))
            {
                continue;
            }
            if (Alpha(r.SharedMaterial) < 0.999f)
            {
                // Farthest first, so nearer see-through things blend over farther ones.
                m_Translucent.Add(r, -Vector3.DistanceSquared(r.Node.LocalToWorld.Translation, eye));
                continue;
            }
            DrawRenderer(r);
            calls++;
            if (m_Flush != null && calls % k_FlushEvery == 0)
            {
                m_Flush();
            }
        }
        // Last of the solid things, so the world in front has already covered most of their pixels.
        calls += DrawGround(settings, eye);
        calls += DrawSky(settings, eye);
        Rlgl.EnableColorBlend();
        if (m_Translucent.Count > 0)
        {
            // See-through things after the solid ones, so what lies behind them is already drawn.
            m_Translucent.Sort();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < m_Translucent.Count; i++)
            {
                DrawRenderer(m_Translucent[i]);
                calls++;
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Raylib.EndMode3D();
        m_Translucent.Clear();
        return calls;
    }

    private int DrawSky(RenderSettings settings, Vector3 eye)
    {
        if (m_Sky == null || settings.SkyColor != m_SkyZenith || settings.FogColor != m_SkyHorizon)
        {
            // A new stage's sky; the old dome's upload goes with the next sweep.
            m_SkyZenith = settings.SkyColor;
            m_SkyHorizon = settings.FogColor;
            m_Sky = SkyDome.Build(m_SkyZenith, m_SkyHorizon);
        }
        RMesh mesh = Upload(m_Sky);
        SetFloatIfChanged(m_Unlit, 1f, ref m_LastUnlit);
        SetFloatIfChanged(m_FresnelPower, 0f, ref m_LastFresnel);
        Matrix4x4 place = Matrix4x4.CreateScale(SkyRadius) * Matrix4x4.CreateTranslation(eye);
        // Seen from inside.
        Rlgl.DisableBackfaceCulling();
        Submit(mesh, RColor.White, GlSpace.ModelMatrix(place));
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    // The plain under the built world, centred below the eye so its edge never comes into view.
    private int DrawGround(RenderSettings settings, Vector3 eye)
    {
        if (settings.GroundColor is not PColor ground)
        {
            return 0;
        }
        float reach = settings.FogEnd > settings.FogStart ? Math.Min(1f, settings.FogEnd / GroundRadius) : 1f;
        if (m_Ground == null || reach != m_GroundReach)
        {
            // A new stage's fog; the old plain's upload goes with the next sweep.
            m_GroundReach = reach;
            m_Ground = HorizonGround.Build(reach);
        }
        RMesh mesh = Upload(m_Ground);
        SetFloatIfChanged(m_Unlit, 0f, ref m_LastUnlit);
        SetFloatIfChanged(m_FresnelPower, 0f, ref m_LastFresnel);
        Matrix4x4 place = Matrix4x4.CreateScale(GroundRadius, 1f, GroundRadius) * Matrix4x4.CreateTranslation(eye.X, settings.GroundHeight, eye.Z);
        Submit(mesh, ToRaylib(ground), GlSpace.ModelMatrix(place));
        return 1;
    }

    private static void BeginView(Camera camera, float fieldOfView, Vector3 eye, Vector3 forward, Vector3 up, float aspect)
    {
        // Our own near and far planes: the library's defaults (0.01 to 1000) waste depth precision.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float near = Math.Max(0.01f, camera.nearClip);
        float farClip = Math.Max(near + 1f, camera.farClip);
        float fov = fieldOfView * MathF.PI / 180f;
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(fov, aspect, near, farClip));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Vector3 glEye = GlSpace.Point(eye);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(glEye, GlSpace.Point(eye + forward), GlSpace.Point(up)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(RenderSettings settings, Vector3 eye)
    {
        Vector3 light = settings.LightDirection;
        light = light.LengthSquared() > 0 ? Vector3.Normalize(light) : -Vector3.UnitY;
        SetVec3(m_LightDir, GlSpace.Point(light));
        SetVec3(m_LightColor, Rgb(settings.LightColor));
        SetVec3(m_Ambient, Rgb(settings.AmbientColor));
        SetVec3(m_ViewPos, GlSpace.Point(eye));
        SetVec3(m_FogColor, Rgb(settings.FogColor));
        SetFloat(m_FogStart, settings.FogStart);
        SetFloat(m_FogEnd, settings.FogEnd);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        RMesh mesh = Upload(r.mesh!);
        PMaterial? surface = r.SharedMaterial;
        PColor tint = surface?.Color ?? PColor.White;
        SetFloatIfChanged(m_Unlit, surface is { Unlit: true } ? 1f : 0f, ref m_LastUnlit);
        float fresnel = 0f;
        Vector3 rim = Vector3.Zero;
        if (r.materials.Length > 1 && r.materials[1] is PMaterial glow && glow.HasProperty(k_FresnelPower))
        {
            fresnel = Math.Clamp(glow.GetFloat(k_FresnelPower) / k_FullGlow, 0f, 2f);
            rim = Rgb(glow.Color) * glow.Color.A;
        }
        SetFloatIfChanged(m_FresnelPower, fresnel, ref m_LastFresnel);
        if (fresnel > 0f && rim != m_LastRim)
        {
            SetVec3(m_RimColor, rim);
            m_LastRim = rim;
        }
        Matrix4x4 place = r.Node.LocalToWorld;
        bool insideOut = GlSpace.TurnsInsideOut(place);
        if (insideOut)
        {
            Rlgl.SetCullFace(k_CullFront);
        }
        Submit(mesh, ToRaylib(tint.WithAlpha(Alpha(surface))), GlSpace.ModelMatrix(place));
        if (insideOut)
        {
            Rlgl.SetCullFace(k_CullBack);
        }
    }

    // What the library's mesh drawing uploads for a mesh, with the shader already bound: the tint,
    // the model and normal matrices and the full transform.
    private void Submit(in RMesh mesh, RColor tint, in Matrix4x4 model)
    {
        // The tint goes through bytes, as the library's material colour did.
        var diffuse = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        Rlgl.SetUniform(m_ColDiffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(m_MatModel, model);
        Matrix4x4.Invert(model, out Matrix4x4 inverse);
        Rlgl.SetUniformMatrix(m_MatNormal, Matrix4x4.Transpose(inverse));
        Rlgl.SetUniformMatrix(m_Mvp, FullTransform(m_ViewProjection, model));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    // The library's matrices are for column vectors, its products read right to left: a model
    // transform followed by the view and then the projection is projection x view x model.
    internal static Matrix4x4 ViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => projection * view;

    internal static Matrix4x4 FullTransform(in Matrix4x4 viewProjection, in Matrix4x4 model) => viewProjection * model;

    private static float Alpha(PMaterial? material)
    {
        if (material == null)
        {
            return 1f;
        }
        float a = material.Color.A;
        if (material.HasProperty(k_Alpha))
        {
            a *= Math.Clamp(material.GetFloat(k_Alpha), 0f, 1f);
        }
        return a;
    }

    private RMesh Upload(PMesh mesh)
    {
        if (mesh.HostData is UploadedMesh uploaded)
        {
            return uploaded.mesh;
        }
        uploaded = m_SpareUploads.Count > 0 ? m_SpareUploads.Pop() : new UploadedMesh();
        uploaded.owner.SetTarget(mesh);
        uploaded.mesh = MeshUpload.Upload(mesh);
        mesh.HostData = uploaded;
        m_Uploaded.Add(uploaded);
        return uploaded.mesh;
    }

    // Meshes the game dropped are freed on the GPU too, a few at a time.
    private void SweepDeadMeshes()
    {
        if (++m_FramesSinceSweep < 300)
        {
            return;
        }
        m_FramesSinceSweep = 0;
        for (int i = m_Uploaded.Count - 1; i >= 0; i--)
        {
            if (!m_Uploaded[i].owner.TryGetTarget(out _))
            {
                UploadedMesh dead = m_Uploaded[i];
                Raylib.UnloadMesh(dead.mesh);
                dead.mesh = default;
                m_Uploaded.RemoveAt(i);
                m_SpareUploads.Push(dead);
            }
        }
    }

    private void SetFloatIfChanged(int location, float value, ref float last)
    {
        if (value != last)
        {
            SetFloat(location, value);
            last = value;
        }
    }

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    public static RColor ToRaylib(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (UploadedMesh uploaded in m_Uploaded)
        {
            Raylib.UnloadMesh(uploaded.mesh);
            if (uploaded.owner.TryGetTarget(out PMesh? owner))
            {
                owner.HostData = null;
            }
        }
        m_Uploaded.Clear();
        Raylib.UnloadShader(m_Shader);
    }

    private sealed class UploadedMesh
    {
        // Weak, so a mesh the game dropped can be collected and its upload swept.
        public readonly WeakReference<PMesh> owner = new(null!);
        public RMesh mesh;
    }
}
