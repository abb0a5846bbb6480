using System.Numerics;
using PorterRun.App;
using PorterRun.Engine;
using PorterRun.Players;
using PorterRun.Engine.Audio;
using PorterRun.Game;
using Raylib_cs;
using Material = PorterRun.Engine.Assets.Material;
using EngineColor = PorterRun.Engine.Assets.Color;
using Engine = PorterRun.Engine;

namespace PorterRun.Bench.Benchmarks;

/// <summary>
/// Frame time of the window host drawing a level-sized scene (400 lit meshes with moving
/// objects and contact shadows, 40 particle systems, a full HUD with the result screen open) at
/// 540 × 960 with the frame cap off, against a bare Raylib loop that draws the same meshes,
/// particles and widgets with the same shader and no engine. The track is tagged as a level's
/// road is, so the engine also draws the world around it (sea, banks, trees); the bare loop
/// draws the same scenery pieces the engine drew with the same shader, one draw each; and what a
/// frame allocates with the pause menu (and its volume rows) over the scene. Opens its own window: run it under
/// xvfb-run. It is also measured against an instanced bare loop (what the engine drew, drawn the
/// way it draws it, with no engine), at ten times the props, at the knee of main-thread work,
/// with 100 loose bags, in a ten-minute window session of the shipped game (level changes, gen0
/// collections) and at 60 fps for main-thread CPU. Options: <c>--frames N</c> timed frames
/// (default 600), <c>--scale-frames N</c> frames per A/B block (60), <c>--session-frames N</c>
/// (36,000), <c>--scale-only</c>, <c>--session-only</c> and <c>--cpu-only</c> (the 60 fps CPU figures alone), <c>--screenshot FILE</c> saves one
/// engine frame for a look.
/// </summary>
public sealed partial class RenderBench : IBenchmark
{
    public string Name => "render";

    private sealed class Mover : Component
    {
        public float Speed = 6.4f;
        protected override void OnUpdate() => Owner.LocalPosition += new Vector3(MathF.Sin((float)Time.TimeSinceStart) * 0.02f, 0, Speed * Time.DeltaTime);
    }

    private sealed class Follow : Component
    {
        public SceneObject? Target;
        protected override void OnLateUpdate()
        {
            if (Target is null) return;
            Owner.Position = Target.Position + new Vector3(0, 7, -9);
        }
    }

    public void Run(string[] args, Reporter report)
    {
        int frames = SimBench.IntArg(args, "--frames", 600);
        string? shot = SimBench.StringArg(args, "--screenshot");
        if (!DisplayProbe.TryReach(out var problem))
        {
            Console.Error.WriteLine($"render: {problem}");
            Environment.ExitCode = 3;
            return;
        }

        using var world = World.Enter(7);
        var runner = BuildScene(world);
        BuildParticles(world);
        BuildHud();
        using var host = new WindowHost(new WindowOptions
        {
            FrameCap = false, FixedFrameTime = true, ScreenshotPath = shot, ScreenshotFrame = shot is null ? -1 : 90,
            Volumes = [Row("Volume", AudioVolumes.MasterKey), Row("Music", AudioVolumes.MusicKey), Row("Effects", AudioVolumes.EffectsKey)],
        });
        VolumeRow Row(string label, string key) => new(label, () => world.Audio.Volumes.Get(key), v => world.Audio.Volumes.Set(key, v));
        if (args.Contains("--cpu-only"))
        {
            CappedCpuFigures(host, report);
            return;
        }
        if (args.Contains("--session-only"))
        {
            SessionFigures(host, args, report);
            return;
        }
        if (args.Contains("--scale-only"))
        {
            ScaleFigures(host, args, report);
            return;
        }
        var (engine, alloc) = Measure.Run(() => host.StepOnce(world), 120, frames);
        int drawn = host.Scene.DrawnMeshes, calls = host.Scene.DrawCalls, particles = host.Scene.DrawnParticles;
        int scenery = host.Scene.Scenery.Drawn;
        var ui = new List<UiDrawItem>();
        UiDrawList.Collect(world, ui);
        var bare = BareLoop(world, ui, host.Scene.Scenery.LastDrawn(), frames, instanced: null);
        var instancedBare = BareLoop(world, ui, host.Scene.Scenery.LastDrawn(), frames, instanced: host.Scene.LastDrawn());
        // The scenery's share of a frame: blocks with and without it, taken in turn, so the
        // machine's load falls on both alike.
        var withScenery = new List<double>();
        var withoutScenery = new List<double>();
        for (int block = 0; block < 8; block++)
        {
            host.Scene.DrawScenery = block % 2 == 0;
            var (t, _) = Measure.Run(() => host.StepOnce(world), 10, Math.Max(20, frames / 8));
            (block % 2 == 0 ? withScenery : withoutScenery).AddRange(t);
        }
        host.Scene.DrawScenery = true;
        var (instanced, merged, single, skyOnly, seaOnly) = SceneryAlone(host, world, frames);
        // The same scene behind the pause menu, which is drawn every paused frame.
        host.SetPaused(true);
        var (_, pausedAlloc) = Measure.Run(() => host.StepOnce(world), 30, 120);
        host.SetPaused(false);

        double p50 = Measure.Percentile(engine, 50), p99 = Measure.Percentile(engine, 99);
        double b50 = Measure.Percentile(bare, 50), b99 = Measure.Percentile(bare, 99);
        report.Figure("frame_p50", p50, "ms");
        report.Figure("frame_p99", p99, "ms");
        report.Figure("bare_p50", b50, "ms");
        report.Figure("bare_p99", b99, "ms");
        report.Figure("ratio_vs_bare", p50 / b50, "x");
        report.Figure("ratio_vs_bare_p99", p99 / b99, "x");
        double i50 = Measure.Percentile(instancedBare, 50), i99 = Measure.Percentile(instancedBare, 99);
        report.Figure("instanced_bare_p50", i50, "ms");
        report.Figure("instanced_bare_p99", i99, "ms");
        report.Figure("ratio_vs_instanced_bare", p50 / i50, "x");
        report.Figure("ratio_vs_instanced_bare_p99", p99 / i99, "x");
        report.Figure("alloc_per_frame", alloc, "bytes");
        report.Figure("paused_alloc_per_frame", pausedAlloc, "bytes");
        report.Figure("meshes_drawn", drawn, "count");
        report.Figure("draw_calls", calls, "count");
        report.Figure("particles_drawn", particles, "count");
        report.Figure("scenery_drawn", scenery, "count");
        double[] Sorted(List<double> l) { var a = l.ToArray(); Array.Sort(a); return a; }
        var ws = Sorted(withScenery);
        var wo = Sorted(withoutScenery);
        report.Figure("frame_p50_with_scenery", Measure.Percentile(ws, 50), "ms");
        report.Figure("frame_p50_without_scenery", Measure.Percentile(wo, 50), "ms");
        report.Figure("frame_p99_with_scenery", Measure.Percentile(ws, 99), "ms");
        report.Figure("frame_p99_without_scenery", Measure.Percentile(wo, 99), "ms");
        report.Figure("scenery_instanced_p50", Measure.Percentile(instanced, 50), "ms");
        report.Figure("scenery_merged_p50", Measure.Percentile(merged, 50), "ms");
        report.Figure("scenery_one_draw_each_p50", Measure.Percentile(single, 50), "ms");
        report.Figure("scenery_sky_only_p50", Measure.Percentile(skyOnly, 50), "ms");
        report.Figure("scenery_sky_and_sea_p50", Measure.Percentile(seaOnly, 50), "ms");
        report.Figure("ui_items_drawn", ui.Count, "count");
        _ = runner;
        AudioFigures(host, report);
        ScaleFigures(host, args, report);
        SessionFigures(host, args, report);
    }

    /// <summary>The <c>audio</c> figures: how many sounds level 1 starts in its busiest second
    /// (played by the bot, headless: what starts does not depend on the host), and what starting
    /// one costs on the window's audio backend (median of many starts, muted, so a real card
    /// stays quiet; with no device this is the silent path).</summary>
    private static void AudioFigures(WindowHost host, Reporter report)
    {
        using (Log.AddSink(_ => { }))
        using (var game = new SimBench.BootedGame(seed: 11, level: 1))
        {
            var pilot = new AutoPilot();
            game.PlayRun(next => game.Drive(pilot, next));
            var starts = game.World.Audio.Recording!.Starts;
            report.Figure("audio_starts_level1", starts.Count, "count");
            report.Figure("audio_starts_busiest_second", starts.Count == 0 ? 0 : starts.GroupBy(s => s.Frame / 60).Max(g => g.Count()), "per_s");
        }

        var library = new ContentLibrary(ContentLibrary.FindContentRoot());
        using var world = new World(3) { ContentSource = library }.MakeCurrent();
        world.Audio.Volumes = new AudioVolumes(null) { Muted = true };
        world.Audio.Backend = host.AudioOutput;
        world.Audio.Preload(GameSounds.PickUp, 4, alternates: [GameSounds.PickUp + "_2", GameSounds.PickUp + "_3"]);
        // One start per audio frame: a second start in the same frame would only make the first louder.
        var (t, alloc) = Measure.Run(() =>
        {
            world.Audio.Update(0);
            world.Audio.Play(GameSounds.PickUp, 0.9f, 1.2f, 0.05f, 0.005f);
        }, 500, 5000);
        report.Figure("audio_start_median", Measure.Percentile(t, 50) * 1000, "us");
        report.Figure("audio_start_p99", Measure.Percentile(t, 99) * 1000, "us");
        report.Figure("audio_alloc_per_start", alloc, "bytes");
        report.Figure("audio_device", host.AudioOutput.HasDevice ? 1 : 0, "bool");
    }

    /// <summary>A straight track of 160 pieces with edges, 150 bags, 40 props of every primitive,
    /// 12 translucent gates, a runner with two bag stacks and a camera following her: 400 meshes.
    /// With <paramref name="lengths"/> above 1 the level goes on that many times as far, with the
    /// same props at the same density.</summary>
    private static SceneObject BuildScene(World world, int lengths = 1)
    {
        var sand = new Material { Color = EngineColor.FromHex("#F2DEB0") };
        var edge = new Material { Color = EngineColor.FromHex("#C9A56B") };
        var bag = new Material { Color = EngineColor.FromHex("#C2379A") };
        var band = new Material { Color = EngineColor.FromHex("#EFA0DA") };
        var wood = new Material { Color = EngineColor.FromHex("#8B5A2B") };
        var red = new Material { Color = EngineColor.FromHex("#E2402F") };
        var gate = new Material { Color = EngineColor.FromHex("#4FA3FF").WithAlpha(0.45f), Transparent = true };
        var skin = new Material { Color = EngineColor.FromHex("#F1C09A") };
        var top = new Material { Color = EngineColor.FromHex("#FFD23F") };

        SceneObject Add(string name, PrimitiveShape shape, Material m, Vector3 pos, Vector3 scale, SceneObject? parent = null, bool shadow = false, Vector3 euler = default)
        {
            var o = new SceneObject(name);
            if (parent is not null) o.SetParent(parent, false);
            o.LocalPosition = pos;
            o.LocalScale = scale;
            o.LocalEulerAngles = euler;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Engine.Assets.Mesh.Primitive(shape);
            r.Material = m;
            r.BlobShadow = shadow;
            return o;
        }

        for (int copy = 0; copy < lengths; copy++)
            BuildStretch(copy * StretchLength);

        void BuildStretch(float z0)
        {
            for (int i = 0; i < 80; i++)
            {
                // Tagged ground with a full-width collider, like a level's road: the scenery dresses it.
                var track = Add("track", PrimitiveShape.Box, sand, new Vector3(0, -0.25f, z0 + i * 4f), new Vector3(6, 0.5f, 4));
                track.Tag = "ground";
                track.AddComponent<BoxCollider>();
                Add("edge", PrimitiveShape.Box, edge, new Vector3(i % 2 == 0 ? -3.1f : 3.1f, -0.15f, z0 + i * 4f), new Vector3(0.2f, 0.7f, 4));
            }
            for (int i = 0; i < 75; i++)
            {
                float x = MathF.Sin(i * 0.4f) * 2f, z = z0 + 8 + i * 4f;
                Add("bag", PrimitiveShape.Box, bag, new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.5f, 0.35f), shadow: i % 3 == 0);
                Add("bag_band", PrimitiveShape.Box, band, new Vector3(x, 0.3f, z), new Vector3(0.62f, 0.12f, 0.37f));
            }
            var shapes = new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone };
            for (int i = 0; i < 40; i++)
                Add("prop", shapes[i % 4], i % 2 == 0 ? red : wood, new Vector3(i % 2 == 0 ? -2.2f : 2.2f, 0.5f, z0 + 20 + i * 7f), new Vector3(0.8f, 0.5f, 0.8f), euler: new Vector3(0, i * 17, 0));
            for (int i = 0; i < 12; i++)
                Add("gate", PrimitiveShape.Box, gate, new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 1.2f, z0 + 60 + i * 20f), new Vector3(2.8f, 2.4f, 0.1f));
            // Boxes beside the far end, so that a stretch and the runner's 15 make 400.
            const int before = 80 * 2 + 75 * 2 + 40 + 12 + 14;
            for (int i = before; i < 399; i++)
                Add("filler", PrimitiveShape.Box, wood, new Vector3(-5 - i % 3, -1.5f, z0 + i * 0.8f), new Vector3(1, 1, 1));
        }

        var runner = new SceneObject("Runner");
        runner.AddComponent<Mover>();
        Add("body", PrimitiveShape.Capsule, top, new Vector3(0, 1f, 0), new Vector3(0.6f, 0.5f, 0.6f), runner);
        var shadowCaster = runner.AddComponent<MeshRenderer>();
        shadowCaster.BlobShadow = true;
        shadowCaster.Mesh = Engine.Assets.Mesh.Primitive(PrimitiveShape.Sphere);
        shadowCaster.Material = skin;
        runner.LocalScale = new Vector3(1, 1, 1);
        Add("head", PrimitiveShape.Sphere, skin, new Vector3(0, 1.75f, 0), new Vector3(0.4f, 0.4f, 0.4f), runner);
        for (int i = 0; i < 6; i++)
        {
            Add("l_" + i, PrimitiveShape.Box, bag, new Vector3(-0.55f, 1.0f + i * 0.3f, 0.1f), new Vector3(0.45f, 0.28f, 0.3f), runner);
            Add("r_" + i, PrimitiveShape.Box, bag, new Vector3(0.55f, 1.0f + i * 0.3f, 0.1f), new Vector3(0.45f, 0.28f, 0.3f), runner);
        }

        var cam = new SceneObject("Main Camera");
        cam.LocalEulerAngles = new Vector3(32, 0, 0);
        cam.AddComponent<Follow>().Target = runner;
        return runner;
    }

    /// <summary>How far one stretch of the scene reaches along the track.</summary>
    private const float StretchLength = 330f;

    /// <summary>40 looping systems along the track: sparkles over bag lines, puffs by hazards.</summary>
    private static void BuildParticles(World world)
    {
        var root = ContentLibrary.TryFindContentRoot();
        var library = root is null ? null : new ContentLibrary(root);
        Sprite? SpriteOf(string name) =>
            library?.Load("Textures/" + name) is Engine.Assets.Texture t
                ? new Sprite { Name = name, Texture = t, Rect = new Vector4(0, 0, t.Width, t.Height) }
                : null;
        var soft = SpriteOf("particle_soft");
        var star = SpriteOf("particle_star");
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("fx" + i);
            o.LocalPosition = new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0.6f, 6 + i * 5f);
            var ps = o.AddComponent<ParticleSystem>();
            ps.RateOverTime = 24;
            ps.StartLifetime = 1f;
            ps.StartSpeed = 1.2f;
            ps.StartSize = 0.35f;
            ps.ShapeRadius = 0.3f;
            ps.GravityModifier = -0.2f;
            ps.StartColor = i % 2 == 0 ? EngineColor.FromHex("#FFE36E") : EngineColor.FromHex("#FFFFFF");
            ps.EndColor = ps.StartColor.WithAlpha(0);
            ps.Sprite = i % 2 == 0 ? star : soft;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Play();
        }
    }

    /// <summary>The in-level HUD (gold counter, level label, finger guide, a name tag) with the
    /// result screen open over it (backdrop, banner, two reward buttons with coins and amounts).</summary>
    private static void BuildHud()
    {
        var root = ContentLibrary.TryFindContentRoot();
        var library = root is null ? null : new ContentLibrary(root);
        Sprite? SpriteOf(string name) => library?.Load("ui/" + name) as Sprite;

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        SceneObject Widget(string name, SceneObject parent, Vector2 at, Vector2 size)
        {
            var o = new SceneObject(name);
            o.SetParent(parent, false);
            o.LocalPosition = new Vector3(at, 0);
            RectTransform.Require(o).SizeDelta = size;
            return o;
        }
        void Img(string name, SceneObject parent, Vector2 at, Vector2 size, string? sprite, EngineColor color)
        {
            var img = Widget(name, parent, at, size).AddComponent<Engine.UI.Image>();
            img.Sprite = sprite is null ? null : SpriteOf(sprite);
            img.Color = color;
        }
        void Label(string name, SceneObject parent, Vector2 at, Vector2 size, string value, float fontSize)
        {
            var t = Widget(name, parent, at, size).AddComponent<Text>();
            t.Value = value;
            t.FontSize = fontSize;
            t.Outline = true;
        }

        var hud = Widget("main_ui", canvasObject, Vector2.Zero, new Vector2(1080, 1920));
        Img("GoldImage", hud, new Vector2(300, 860), new Vector2(90, 90), "ui_Purple", EngineColor.White);
        Label("GoldText", hud, new Vector2(420, 860), new Vector2(200, 90), "1240", 64);
        Label("LevelText", hud, new Vector2(0, 860), new Vector2(400, 90), "Level 3", 72);
        Img("TrackLine", hud, new Vector2(0, -520), new Vector2(400, 24), "track_line", EngineColor.White.WithAlpha(0.6f));
        Img("Finger", hud, new Vector2(90, -600), new Vector2(140, 180), "finger", EngineColor.White);
        Img("NameTag", hud, new Vector2(0, -180), new Vector2(200, 60), "name_tag", EngineColor.White);
        Label("NameText", hud, new Vector2(0, -180), new Vector2(200, 60), "You", 36);

        var result = Widget("result", canvasObject, Vector2.Zero, new Vector2(1080, 1920));
        Img("bgPanel", result, Vector2.Zero, new Vector2(1080, 1920), null, EngineColor.Black.WithAlpha(0.55f));
        Img("Flag", result, new Vector2(0, 420), new Vector2(520, 300), "ui_complete", EngineColor.White);
        foreach (var (name, x, amount) in new[] { ("ThreeButton", -190f, "x3  900"), ("OneButton", 190f, "x1  300") })
        {
            var button = Widget(name, result, new Vector2(x, -260), new Vector2(360, 150));
            button.AddComponent<Engine.UI.Image>().Sprite = SpriteOf("button_reward");
            button.AddComponent<Button>();
            Img("Coin", button, new Vector2(-110, 0), new Vector2(70, 70), "ui_Purple", EngineColor.White);
            Label("Amount", button, new Vector2(40, 0), new Vector2(220, 100), amount, 54);
        }
    }

    /// <summary>The same meshes at the poses the engine drew last (translucent ones last, as the
    /// engine draws them), with no engine in the loop. Without <paramref name="instanced"/> the
    /// plain way: every mesh of the scene, one DrawMesh each, with the same lighting and fog. With
    /// it, what the engine drew last frame, the way it draws it: one instanced draw per mesh and
    /// look. The window host is measured against both.</summary>
    private static double[] BareLoop(World world, List<UiDrawItem> ui, IReadOnlyList<(Raylib_cs.Mesh Mesh, Matrix4x4 Model)> scenery, int frames,
        List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Models, Raylib_cs.Color Color, bool Transparent)>? instanced)
    {
        using var shader = new LitShader(instanced: instanced is not null);
        using var sceneryShader = new SceneryShader();
        // Instanced draws made as the engine makes them: Raylib's own makes and deletes a buffer
        // per draw, which makes the game's thread wait for the driver's each time.
        using var sceneryDraws = new InstancedDraws(sceneryShader.Shader);
        using var draws = new InstancedDraws(shader.Shader);
        var white = TextureLibrary.RaylibWhite();
        var one = new Matrix4x4[1];
        using var meshes = new MeshLibrary();
        var items = new List<(Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)>();
        int opaque = 0;
        foreach (var o in instanced is null ? world.Objects : [])
            foreach (var c in o.Components)
                if (c is MeshRenderer { Mesh: { } m, Material: { } mat } && meshes.Get(m) is { } g)
                {
                    items.Insert(mat.Transparent ? items.Count : 0, (g.Mesh, Matrix4x4.Transpose(g.Local * WorldMirror.Matrix(o.WorldMatrix)), SceneRenderer.ToRl(mat.Color)));
                    if (!mat.Transparent) opaque++;
                }
        var batches = instanced ?? [];
        int opaqueBatches = batches.Count(b => !b.Transparent);
        using var material = new MaterialSlot(shader.Shader);
        var pose = CameraPose.FromScene(world);
        var cam = pose.ToRaylib();
        var lighting = SceneLighting.Default;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = w / 1080f;

        // The particles as they are now, and the HUD as plain textured rectangles and texts.
        var dot = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank));
        var particles = new List<(Vector3 at, float size, Raylib_cs.Color color)>();
        foreach (var ps in world.FindComponents<ParticleSystem>())
            foreach (var p in ps.Particles) particles.Add((WorldMirror.Point(p.Position), p.Size, SceneRenderer.ToRl(p.Color)));
        var sheets = new Dictionary<string, Texture2D>();
        var font = Raylib.LoadFontEx(Path.Combine(ContentLibrary.TryFindContentRoot()!, "Fonts", "DejaVuSans-Bold.ttf"), 64, null!, 0);
        var widgets = new List<(Texture2D? tex, Rectangle src, Rectangle dst, string? text, float size, Raylib_cs.Color color)>();
        foreach (var item in ui)
        {
            var r = item.ScreenRect;
            var dst = new Rectangle(r.X * scale, r.Y * scale, r.Z * scale, r.W * scale);
            if (item.Image is { Sprite: { Texture.FilePath: { } file } sp })
            {
                if (!sheets.TryGetValue(file, out var tex)) sheets[file] = tex = Raylib.LoadTexture(file);
                widgets.Add((tex, new Rectangle(sp.Rect.X, sp.Rect.Y, sp.Rect.Z, sp.Rect.W), dst, null, 0, SceneRenderer.ToRl(item.Color)));
            }
            else if (item.Image is not null) widgets.Add((null, default, dst, null, 0, SceneRenderer.ToRl(item.Color)));
            else if (item.Text is { } label) widgets.Add((null, default, dst, label.Value, label.FontSize * scale, SceneRenderer.ToRl(item.Color)));
        }
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, w, h, SceneRenderer.ToRl(lighting.SkyTop), SceneRenderer.ToRl(lighting.Horizon));
            Raylib.BeginMode3D(cam);
            shader.SetFrame(lighting, pose.Position);
            shader.SetUnlit(false);
            // The scenery the engine drew last frame (sea, banks, trees), one draw per piece,
            // where the engine draws it: after the opaque meshes, before the translucent ones.
            void Scenery()
            {
                sceneryShader.SetFrame(lighting, pose.Position);
                foreach (var (sm, smodel) in scenery)
                {
                    one[0] = smodel;
                    sceneryDraws.Draw(sm, one, 1, Raylib_cs.Color.White, white);
                }
                sceneryDraws.End();
            }
            for (int i = 0; i < items.Count; i++)
            {
                if (i == opaque) Scenery();
                var (mesh, model, color) = items[i];
                material.SetColor(color);
                Raylib.DrawMesh(mesh, material.Material, model);
            }
            for (int i = 0; i < batches.Count; i++)
            {
                if (i == opaqueBatches) Scenery();
                var (mesh, models, color, _) = batches[i];
                draws.Draw(mesh, models, models.Length, color, white);
            }
            if (batches.Count > 0) draws.End();
            if (opaque == items.Count && opaqueBatches == batches.Count) Scenery();
            Rlgl.DisableDepthMask();
            foreach (var (at, size, color) in particles)
                Raylib.DrawBillboardPro(cam, dot, new Rectangle(0, 0, 64, 64), at, cam.Up, new Vector2(size), new Vector2(size / 2), 0, color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            foreach (var (tex, src, dst, text, size, color) in widgets)
            {
                if (text is not null)
                {
                    var m = Raylib.MeasureTextEx(font, text, size, 0);
                    var at = new Vector2(dst.X + (dst.Width - m.X) / 2, dst.Y + (dst.Height - m.Y) / 2);
                    Raylib.DrawTextEx(font, text, at + new Vector2(2, 2), size, 0, Raylib_cs.Color.Black);
                    Raylib.DrawTextEx(font, text, at, size, 0, color);
                }
                else if (tex is { } tx) Raylib.DrawTexturePro(tx, src, dst, Vector2.Zero, 0, color);
                else Raylib.DrawRectangleRec(dst, color);
            }
            Raylib.EndDrawing();
        }
        var (t, _) = Measure.Run(Frame, 120, frames);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadFont(font);
        foreach (var tex in sheets.Values) Raylib.UnloadTexture(tex);
        return t;
    }

    /// <summary>The scenery alone (sky and the same visible pieces, nothing else), three ways: as
    /// the game draws it (one instanced draw per kind), merged into one mesh per kind built once,
    /// and one DrawMesh per piece; and the sky alone and sky and sea, to tell the pieces' cost
    /// from the fill of the sea. Says which suits the software renderer.</summary>
    private static (double[] Instanced, double[] Merged, double[] Single, double[] Sky, double[] Sea) SceneryAlone(WindowHost host, World world, int frames)
    {
        var scenery = host.Scene.Scenery;
        var pose = CameraPose.FromScene(world);
        var lighting = SceneLighting.Default;
        var cam = pose.ToRaylib();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        void Frame(Action draw)
        {
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, w, h, SceneRenderer.ToRl(lighting.SkyTop), SceneRenderer.ToRl(lighting.Horizon));
            Raylib.BeginMode3D(cam);
            draw();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        var instanced = Measure.Run(() => Frame(() => scenery.Draw(world, lighting, pose)), 60, frames).Item1;

        // Every visible piece baked into one mesh per kind (the sea on its own).
        var pieces = scenery.LastDrawnKinds();
        using var shader = new SceneryShader();
        using var draws = new InstancedDraws(shader.Shader);
        var white = TextureLibrary.RaylibWhite();
        var one = new Matrix4x4[1];
        void DrawOne(Raylib_cs.Mesh mesh, in Matrix4x4 model)
        {
            one[0] = model;
            draws.Draw(mesh, one, 1, Raylib_cs.Color.White, white);
            draws.End();
        }
        var mergedMeshes = new List<Raylib_cs.Mesh>();
        foreach (var group in pieces.GroupBy(p => p.Kind))
        {
            var g = group.Key is SceneryKind k ? SceneryMeshes.Build(k) : SceneryRenderer.SeaGeometry();
            var pos = new List<Vector3>();
            var nrm = new List<Vector3>();
            var col = new List<EngineColor>();
            foreach (var (_, model) in group)
            {
                var m = Matrix4x4.Transpose(model);
                for (int i = 0; i < g.Positions.Length; i++)
                {
                    pos.Add(Vector3.Transform(g.Positions[i], m));
                    nrm.Add(Vector3.Normalize(Vector3.TransformNormal(g.Normals[i], m)));
                    col.Add(g.Colors[i]);
                }
            }
            mergedMeshes.Add(SceneryRenderer.Upload(new SceneryMeshes.Geometry(pos.ToArray(), nrm.ToArray(), col.ToArray())));
        }
        var merged = Measure.Run(() => Frame(() =>
        {
            shader.SetFrame(lighting, pose.Position);
            foreach (var mesh in mergedMeshes) DrawOne(mesh, Matrix4x4.Identity);
        }), 60, frames).Item1;

        var each = scenery.LastDrawn();
        var single = Measure.Run(() => Frame(() =>
        {
            shader.SetFrame(lighting, pose.Position);
            foreach (var (mesh, model) in each) DrawOne(mesh, model);
        }), 60, frames).Item1;
        var sky = Measure.Run(() => Frame(() => { }), 60, frames).Item1;
        var seaOnly = Measure.Run(() => Frame(() =>
        {
            shader.SetFrame(lighting, pose.Position);
            DrawOne(each[^1].Mesh, each[^1].Model);
        }), 60, frames).Item1;
        foreach (var mesh in mergedMeshes) Raylib.UnloadMesh(mesh);
        return (instanced, merged, single, sky, seaOnly);
    }
}
