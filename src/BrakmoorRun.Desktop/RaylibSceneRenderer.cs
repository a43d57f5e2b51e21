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
/// meshes uploaded once, renderers past the fog's end or outside the view skipped.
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
    private Raylib_cs.Material m_Material;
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
    private readonly List<UploadedMesh> m_Uploaded = new();
    private readonly List<MeshRenderer> m_Translucent = new();
    private readonly FarthestFirst m_BackToFront = new();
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
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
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
        SetFrameUniforms(settings, eye);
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
                m_Translucent.Add(r);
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
        if (m_Translucent.Count > 0)
        {
            // See-through things after the solid ones, so what lies behind them is already drawn,
            // and the farthest first so nearer ones blend over them.
            m_BackToFront.eye = eye;
            m_Translucent.Sort(m_BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (MeshRenderer r in m_Translucent)
            {
                DrawRenderer(r);
                calls++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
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
        m_Material.Maps[0].Color = RColor.White;
        SetFloatIfChanged(m_Unlit, 1f, ref m_LastUnlit);
        SetFloatIfChanged(m_FresnelPower, 0f, ref m_LastFresnel);
        Matrix4x4 place = Matrix4x4.CreateScale(SkyRadius) * Matrix4x4.CreateTranslation(eye);
        // Seen from inside.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, m_Material, GlSpace.ModelMatrix(place));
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
        m_Material.Maps[0].Color = ToRaylib(ground);
        SetFloatIfChanged(m_Unlit, 0f, ref m_LastUnlit);
        SetFloatIfChanged(m_FresnelPower, 0f, ref m_LastFresnel);
        Matrix4x4 place = Matrix4x4.CreateScale(GroundRadius, 1f, GroundRadius) * Matrix4x4.CreateTranslation(eye.X, settings.GroundHeight, eye.Z);
        Raylib.DrawMesh(mesh, m_Material, GlSpace.ModelMatrix(place));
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
        Raylib.SetShaderValue(m_Shader, m_FogStart, settings.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_FogEnd, settings.FogEnd, ShaderUniformDataType.Float);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        RMesh mesh = Upload(r.mesh!);
        PMaterial? surface = r.SharedMaterial;
        PColor tint = surface?.Color ?? PColor.White;
        m_Material.Maps[0].Color = ToRaylib(tint.WithAlpha(Alpha(surface)));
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
        Raylib.DrawMesh(mesh, m_Material, GlSpace.ModelMatrix(place));
        if (insideOut)
        {
            Rlgl.SetCullFace(k_CullBack);
        }
    }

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
            return uploaded.Mesh;
        }
        uploaded = new UploadedMesh(new WeakReference<PMesh>(mesh), MeshUpload.Upload(mesh));
        mesh.HostData = uploaded;
        m_Uploaded.Add(uploaded);
        return uploaded.Mesh;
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
            if (!m_Uploaded[i].Owner.TryGetTarget(out _))
            {
                Raylib.UnloadMesh(m_Uploaded[i].Mesh);
                m_Uploaded.RemoveAt(i);
            }
        }
    }

    private void SetFloatIfChanged(int location, float value, ref float last)
    {
        if (value != last)
        {
            Raylib.SetShaderValue(m_Shader, location, value, ShaderUniformDataType.Float);
            last = value;
        }
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(m_Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    public static RColor ToRaylib(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (UploadedMesh uploaded in m_Uploaded)
        {
            Raylib.UnloadMesh(uploaded.Mesh);
            if (uploaded.Owner.TryGetTarget(out PMesh? owner))
            {
                owner.HostData = null;
            }
        }
        m_Uploaded.Clear();
        Raylib.UnloadShader(m_Shader);
    }

    private sealed class FarthestFirst : IComparer<MeshRenderer>
    {
        public Vector3 eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b) => Distance(b).CompareTo(Distance(a));

        private float Distance(MeshRenderer? r) => r == null ? 0f : Vector3.DistanceSquared(r.Node.LocalToWorld.Translation, eye);
    }

    private sealed record UploadedMesh(WeakReference<PMesh> Owner, RMesh Mesh);
}
