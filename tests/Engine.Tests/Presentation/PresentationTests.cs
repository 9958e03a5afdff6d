/*
 * Checks what the player sees and hears, without a window or sound device: tweens, audio,
 * particles, the camera, renderers, meshes, canvas layout and the immediate GUI. Tests that need
 * time start an empty scene, set up objects and advance them with Step, so the expected values
 * follow from counted frames of 1/60 s. Those that depend on screen size open a HeadlessBackend of
 * a known size before they read positions. Runtime, Time, Audio and Canvas are static, so the
 * tests work on shared state.
 */
using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests.Presentation;

public sealed class PresentationTests
{
    /// <summary>
    /// Advances the engine by whole frames of dt seconds. At the default 1/60, Step(60) is one
    /// second of unscaled time.
    /// </summary>
    static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) { Runtime.Frame(dt); Runtime.EndFrame(); }
    }

    [Fact]
    public void Tween_moves_on_scaled_time_after_its_delay_and_completes_once()
    {
        Runtime.StartEmptyScene();
        var o = new SceneObject("Coin");
        int done = 0;
        Tween.Move(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);
        // These 30 frames use up the 0.5 s delay, so the coin has not moved. The next 60 run at
        // time scale 0 and must advance neither the delay nor the move.
        Step(30);
        Assert.Equal(0f, o.Transform.Position.X, 3);
        Time.TimeScale = 0f;
        Step(60);
        Assert.Equal(0f, o.Transform.Position.X, 3);
        Time.TimeScale = 1f;
        // Half of the one-second linear move gives x = 5. The 60 frames after that run past the
        // end, which shows that the position stops at 10 and the callback does not repeat.
        Step(30);
        Assert.Equal(5f, o.Transform.Position.X, 2);
        Step(60);
        Assert.Equal(10f, o.Transform.Position.X, 3);
        Assert.Equal(1, done);

        var gone = new SceneObject("Gone");
        int never = 0;
        var t = Tween.Move(gone.Transform, Vector3.One, 1f).OnComplete(() => never++);
        Step();
        // Destroying the target ends its tween without completing it: the tween turns inactive and
        // the callback is not run, even after 90 frames, well past its one second.
        SceneObject.Destroy(gone);
        Step(90);
        Assert.False(t.IsActive);
        Assert.Equal(0, never);
    }

    /// <summary>
    /// Back and elastic curves leave the 0 to 1 range on the way, so just the two ends are
    /// compared, to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutCubic)] [InlineData(Ease.OutBack)]
    [InlineData(Ease.InElastic)] [InlineData(Ease.OutBounce)] [InlineData(Ease.InOutExpo)] [InlineData(Ease.InCirc)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease e)
    {
        Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
    }

    [Fact]
    public void Audio_source_keeps_play_state_headless_loops_and_reports()
    {
        Runtime.StartEmptyScene();
        // The function is given the time in seconds and returns the sample; this one is a 440 Hz
        // sine lasting half a second.
        var clip = AudioClip.Generate("beep", 0.5f, t => MathF.Sin(t * 440 * MathF.Tau));
        Assert.Equal(0.5f, clip.Length, 3);
        var src = new SceneObject("Engine").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Pitch = 2f;
        src.Play();
        Assert.True(src.IsPlaying);
        Step(6); // 0.1 s at double speed
        Assert.Equal(0.2f, src.Time, 2);
        src.Pause();
        Step(30);
        Assert.False(src.IsPlaying);
        Assert.Equal(0.2f, src.Time, 2);
        src.UnPause();
        // Half a second at double speed would move playback from 0.2 to 1.2 s, past the clip's 0.5
        // s, so the source stops by itself.
        Step(30);
        Assert.False(src.IsPlaying); // ran past its end
        src.Loop = true;
        src.Play();
        // A second at double speed is 2 s of sound, four times the clip's length, so still playing
        // means that it looped.
        Step(60);
        Assert.True(src.IsPlaying);
        var f = new Dictionary<string, object?>();
        src.Volume = 0.4f;
        src.AddReportFields(f);
        var a = Assert.IsType<Dictionary<string, object?>>(f["audio"]);
        Assert.Equal(true, a["playing"]);
        Assert.Equal(0.4f, a["volume"]);
        Assert.Equal(2f, a["pitch"]);

        Audio.MaxOneShotVoices = 3;
        // Five requests against a limit of three leave three one-shot voices. The looping voice of
        // the source itself is not counted, hence the filter on OneShot.
        for (int i = 0; i < 5; i++) src.PlayOneShot(clip);
        Assert.Equal(3, Audio.Voices.Count(v => v.OneShot));
    }

    [Fact]
    public void Spatial_sound_fades_with_distance_and_pans_toward_its_side()
    {
        Runtime.StartEmptyScene();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var clip = AudioClip.Generate("hum", 2f, _ => 0.1f);
        var o = new SceneObject("Car");
        o.Transform.Position = new Vector3(10, 0, 0);
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip; src.SpatialBlend = 1f; src.Loop = true;
        src.Play();
        // The frame brings the voice up to date with the positions. The listener is at the origin
        // and the source 10 units to its right, which gives a gain of 1/10 and a pan close to 1.
        Step();
        var v = Audio.Voices.Single();
        Assert.Equal(0.1f, v.Gain, 3);
        Assert.True(v.Pan > 0.99f);
        src.SpatialBlend = 0f;
        // The same voice object is read again after another frame: with no spatial blend, distance
        // and side no longer matter, so the gain is 1 and the pan 0.
        Step();
        Assert.Equal(1f, v.Gain, 3);
        Assert.Equal(0f, v.Pan, 3);
    }

    [Fact]
    public void Wav_files_load_and_bad_ones_are_refused()
    {
        var data = new List<byte>();
        void S(string s) => data.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I(int v) => data.AddRange(BitConverter.GetBytes(v));
        void H(short v) => data.AddRange(BitConverter.GetBytes(v));
        S("RIFF"); I(36 + 8); S("WAVE"); S("fmt "); I(16); H(1); H(1); I(8000); I(16000); H(2); H(16);
        S("data"); I(8); H(0); H(16384); H(-32768); H(0);
        var clip = AudioClip.ParseWav("t", data.ToArray())!;
        Assert.Equal(4, clip.SampleCount);
        // Samples are divided by 32768: 16384 becomes 0.5 and -32768 becomes -1.
        Assert.Equal(0.5f, clip.Samples[1]);
        Assert.Equal(-1f, clip.Samples[2]);
        // Data too short to hold a header gives null, not an exception.
        Assert.Null(AudioClip.ParseWav("x", new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void Particles_emit_move_pause_and_die()
    {
        Runtime.StartEmptyScene();
        var ps = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        ps.Emit(new EmitParams { Position = Vector3.Zero, Velocity = new Vector3(0, 1, 0), Lifetime = 1f, Size = 2f, Color = Color.Red, Seed = 5 });
        Step(30);
        // Half a second at one unit per second upwards puts the particle at y 0.5, with half its
        // life left.
        Assert.Equal(0.5f, ps.Particles[0].Position.Y, 2);
        ps.Pause();
        // The pause lasts longer than the remaining half second, so a particle that aged while
        // paused would be gone.
        Step(60);
        Assert.Equal(1, ps.ParticleCount);
        ps.Play();
        ps.EmissionRate = 60f;
        Step(60);
        Assert.InRange(ps.ParticleCount, 55, 65); // the first one has died; about a second's worth live
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Camera_world_to_screen_has_the_origin_bottom_left()
    {
        Runtime.StartEmptyScene();
        new HeadlessBackend(60, 1280, 720).Open(out _);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Step();
        Assert.Same(cam, Camera.Main);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The camera is at the origin looking along +z, so a point straight ahead lands in the
        // middle of the 1280x720 screen. The z of the result is the distance of 10.
        Assert.Equal(new Vector3(640, 360, 10), centre);
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 640 && upRight.Y > 360);
        cam.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
        // Rect is in fractions of the screen. The view starts at 960, 540 and is 320x180, so its
        // middle is 960 + 160 = 1120 and 540 + 90 = 630.
        Assert.Equal(new Vector3(1120, 630, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        cam.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_materials_can_be_replaced_or_destroyed()
    {
        Runtime.StartEmptyScene();
        var o = new SceneObject("Crate");
        o.Transform.Position = new Vector3(5, 1, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 4);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        var b = r.Bounds;
        Assert.Equal(new Vector3(5, 1, 0), b.Center);
        // The default box is one unit on each side, so its world size equals the object's scale.
        Assert.Equal(new Vector3(2, 2, 4), b.Size);
        // Setting slot 1 makes the list long enough to hold it. Destroying the material in slot 0
        // then makes that slot read as null.
        r.SetMaterial(1, new Material(Color.Red));
        Assert.Equal(2, r.MaterialCount);
        r.DestroyMaterial(0);
        Assert.Null(r.GetMaterial(0));
        // The clone must have its own list of slots: clearing slot 1 on it leaves the first
        // renderer's slot filled.
        var copy = SceneObject.Instantiate(o).GetComponent<MeshRenderer>()!;
        copy.SetMaterial(1, null);
        Assert.NotNull(r.GetMaterial(1));
    }

    [Theory]
    [InlineData("Box")] [InlineData("Cylinder")] [InlineData("Sphere")] [InlineData("Capsule")] [InlineData("Wedge")] [InlineData("Plane")] [InlineData("Ring")]
    public void Procedural_meshes_face_outwards(string kind)
    {
        var m = kind switch
        {
            "Box" => Primitives.Box(), "Cylinder" => Primitives.Cylinder(), "Sphere" => Primitives.Sphere(),
            "Capsule" => Primitives.Capsule(), "Wedge" => Primitives.Wedge(), "Plane" => Primitives.Plane(), _ => Primitives.Ring(),
        };
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        Assert.True(t.Length >= 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the winding faces. It must point the
            // same way as the sum of the three corner normals, or the triangle would be seen from
            // inside.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Triangles with next to no area have no usable direction, so they are left out of the
            // check.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{kind} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Canvas_children_keep_their_anchors_when_the_screen_changes_shape()
    {
        Runtime.StartEmptyScene();
        new HeadlessBackend(60, 1920, 1080).Open(out _);
        var canvas = Canvas.Create();
        var corner = UI.CreateImage(canvas.Transform, "TopRight", Vector2.One, new Vector2(-50, -50), new Vector2(100, 100), Color.White);
        var bar = UI.CreatePanel(canvas.Transform, "Bar", Color.Black);
        Step();
        // The anchor at the top right corner, less 50 on each axis, gives 1920 - 50 = 1870 and
        // 1080 - 50 = 1030. On the wider screen x becomes 2560 - 50 = 2510 and y stays.
        Assert.Equal(new Vector2(1870, 1030), new Vector2(corner.Transform.Position.X, corner.Transform.Position.Y));
        new HeadlessBackend(60, 2560, 1080).Open(out _); // wider: the canvas grows to 2560x1080
        Step();
        Assert.Equal(new Vector2(2510, 1030), new Vector2(corner.Transform.Position.X, corner.Transform.Position.Y));
        Assert.Equal(new Vector2(2560, 1080), bar.Rect.Size);
        Assert.Equal(1f, Canvas.Scale);
    }

    [Fact]
    public void Gui_pass_records_boxes_and_labels_in_top_left_pixels()
    {
        Runtime.StartEmptyScene();
        var backend = new HeadlessBackend();
        backend.Open(out _);
        new SceneObject("Diag").AddComponent<DiagGui>();
        Step();
        // The recorded commands are read after both a Step and a Render.
        backend.Render();
        var cmds = Gui.LastFrame;
        Assert.Equal(2, cmds.Count);
        Assert.True(cmds[0].IsBox);
        Assert.Equal(new Rect(10, 10, 200, 40), cmds[0].Rect);
        Assert.Equal(("Speed 12", 20), (cmds[1].Text, cmds[1].FontSize));
    }

    /// <summary>
    /// Draws one box and one label. The font size is set between them, and the label's command must
    /// carry it.
    /// </summary>
    sealed class DiagGui : Behaviour
    {
        protected override void OnGUI()
        {
            Gui.Box(new Rect(10, 10, 200, 40));
            Gui.FontSize = 20;
            Gui.Label(new Rect(14, 14, 200, 30), "Speed 12");
        }
    }
}
