/*
 * Drives buttons, holds, a slider and text fields by object path or canvas position, and checks
 * the handlers, values and log lines that result. Each test calls Build for a fresh scene, acts
 * through UI or Input, and reads the counters and lists that the handlers fill. Clicks, presses
 * and releases by path take effect within the call, while pointer events, typed text and simulated
 * keys are followed by a Step before anything is checked. Paths such as Canvas/Play are made of
 * the object names given in Build, so renaming an object there breaks the tests.
 */
using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests.Presentation;

/// <summary>A control scene driven the way the run script drives it: by object path and canvas pixels.</summary>
public sealed class UIScriptTests
{
    /// <summary>
    /// Remembers whether it is held. The flag changes only through the two pointer callbacks, so a
    /// lost release would leave it true.
    /// </summary>
    sealed class Hold : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public bool Ispressed;
        public void OnPointerDown(PointerEventData e) => Ispressed = true;
        public void OnPointerUp(PointerEventData e) => Ispressed = false;
    }

    /// <summary>
    /// Target of the bound calls, which find Play and Choose by name. The expected messages also
    /// spell out Menu.Play and Menu.Choose, so a rename must be made there too.
    /// </summary>
    sealed class Menu : Behaviour
    {
        public int Plays;
        public readonly List<int> Chosen = new();
        public void Play() => Plays++;
        public void Choose(int i) => Chosen.Add(i);
    }

    /// <summary>
    /// What Build hands to a test. The null! fields are filled by Build before it returns, and the
    /// two lists keep the delivered values in order.
    /// </summary>
    sealed class Scene
    {
        public Canvas Canvas = null!;
        public Button Play = null!, Pick = null!;
        public Hold Hold = null!;
        public Slider Volume = null!;
        public InputField Name = null!, Age = null!;
        public Menu Menu = null!;
        public readonly List<float> VolumeEvents = new();
        public readonly List<string> Ended = new();
    }

    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { Runtime.Frame(1f / 60f); Runtime.EndFrame(); }
    }

    /// <summary>
    /// Makes the canvas and its controls, wires their events to the menu and the lists, and runs
    /// one frame so that the tests begin with a scene that has been updated once. The backend is
    /// opened before the canvas is made.
    /// </summary>
    static Scene Build()
    {
        Runtime.StartEmptyScene("UITest");
        new HeadlessBackend().Open(out _);
        var s = new Scene { Canvas = Canvas.Create() };
        var t = s.Canvas.Transform;
        s.Menu = new SceneObject("Menu").AddComponent<Menu>();
        s.Play = UI.CreateButton(t, "Play", "Play", new Vector2(0.5f, 0.5f), new Vector2(-600, 300), new Vector2(300, 100));
        s.Play.OnClick.AddCall(s.Menu, nameof(Menu.Play));
        s.Pick = UI.CreateButton(t, "Pick", "Pick", new Vector2(0.5f, 0.5f), new Vector2(-200, 300), new Vector2(300, 100));
        // The 3 is stored with the call and passed to Choose at each click.
        s.Pick.OnClick.AddCall(s.Menu, nameof(Menu.Choose), 3);
        var holdImg = UI.CreateImage(t, "Gas", new Vector2(0.5f, 0.5f), new Vector2(600, -300), new Vector2(200, 200), Color.Green);
        s.Hold = holdImg.SceneObject.AddComponent<Hold>();
        s.Volume = UI.CreateSlider(t, "Volume", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 40), 0f, 1f);
        s.Volume.OnValueChanged.AddListener(v => s.VolumeEvents.Add(v));
        s.Name = UI.CreateInputField(t, "Name", "Your name", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(500, 80));
        s.Name.OnEndEdit.AddListener(v => s.Ended.Add(v));
        s.Age = UI.CreateInputField(t, "Age", "Age", new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(500, 80));
        s.Age.ContentType = InputContentType.Digits;
        s.Age.CharacterLimit = 3;
        Step();
        return s;
    }

    [Fact]
    public void Click_runs_the_bound_handler_once_with_its_argument()
    {
        var s = Build();
        Assert.True(UI.Click("Canvas/Play"));
        // A further frame must not run the handler again, so the count is still 1. The click on
        // Pick is checked with no frame between.
        Step();
        Assert.Equal(1, s.Menu.Plays);
        Assert.True(UI.Click("Canvas/Pick"));
        Assert.Equal(new[] { 3 }, s.Menu.Chosen);

        s.Play.Interactable = false;
        // The result of this click is not checked, just that the count stays at 1: a button that
        // is not interactable runs nothing.
        UI.Click("Canvas/Play");
        Assert.Equal(1, s.Menu.Plays);
    }

    /// <summary>
    /// A null problem means the call would run. With no argument bound, the event's own value is
    /// passed, so an event of float cannot feed Choose, which takes an int. With 3 bound, Choose
    /// fits, but Play has no parameter to take it.
    /// </summary>
    [Theory]
    [InlineData("Play", null, null, null)]
    [InlineData("Choose", 3, null, null)]
    [InlineData("Choose", null, typeof(float), "Menu.Choose takes Int32, not Single")]
    [InlineData("Plya", null, null, "Menu.Plya does not exist")]
    [InlineData("Play", 3, null, "Menu.Play takes no argument, but 3 is bound")]
    public void A_bound_call_says_why_a_press_would_not_run_it(string operation, int? argument, Type? eventType, string? problem)
    {
        var s = Build();
        var call = new PersistentCall { Target = s.Menu, Operation = operation, Argument = argument };
        Assert.Equal(problem, call.Problem(eventType));
        SceneObject.Destroy(s.Menu.SceneObject);
        Step();
        // A missing target is reported ahead of the other problems: even the misspelt Plya now
        // gets this message.
        Assert.Equal($"'{operation}': its target is missing", call.Problem(eventType));
    }

    [Fact]
    public void Hold_is_released_even_after_the_pointer_left_or_the_control_was_hidden()
    {
        var s = Build();
        var centre = UI.CentreOf(s.Hold.SceneObject);
        UI.Pointer("down", centre.X, centre.Y);
        Step();
        Assert.True(s.Hold.Ispressed);
        // The pointer is now off the control, but the control pressed first keeps the hold, and it
        // also gets the release that happens elsewhere.
        UI.Pointer("move", 100, 100);
        Step();
        Assert.True(s.Hold.Ispressed);
        UI.Pointer("up", 100, 100);
        Step();
        Assert.False(s.Hold.Ispressed);

        Assert.True(UI.Press("Canvas/Gas"));
        Assert.True(s.Hold.Ispressed);
        // Hiding the control must not leave it stuck: Release still finds what was pressed under
        // this path and delivers the pointer-up.
        s.Hold.SceneObject.SetActive(false);
        Assert.True(UI.Release("Canvas/Gas"));
        Assert.False(s.Hold.Ispressed);
    }

    [Fact]
    public void Several_holds_at_once_through_bound_keys()
    {
        var s = Build();
        var brake = UI.CreateImage(s.Canvas.Transform, "Brake", new Vector2(0, 0), new Vector2(200, 200), new Vector2(150, 150), Color.Red)
            .SceneObject.AddComponent<Hold>();
        // Each key presses its own object, so two can be held together, which a single mouse
        // pointer could not do. Releasing one key must leave the other hold alone.
        OnScreenKeys.Bind(KeyCode.UpArrow, s.Hold.SceneObject);
        OnScreenKeys.Bind(KeyCode.DownArrow, brake.SceneObject);
        Input.SimulateKey(KeyCode.UpArrow, true);
        Input.SimulateKey(KeyCode.DownArrow, true);
        Step();
        Assert.True(s.Hold.Ispressed);
        Assert.True(brake.Ispressed);
        Input.SimulateKey(KeyCode.UpArrow, false);
        Step();
        Assert.False(s.Hold.Ispressed);
        Assert.True(brake.Ispressed);
    }

    [Fact]
    public void Slider_delivers_the_clamped_value_from_a_drag_and_from_code()
    {
        var s = Build();
        var r = s.Volume.Rect.WorldRect;
        // Pressing the middle of the 0 to 1 slider gives 0.5. The move goes 400 past the right end
        // and is clamped to 1, and the release there brings no third event.
        UI.Pointer("down", r.Center.X, r.Center.Y);
        Step();
        UI.Pointer("move", r.XMax + 400, r.Center.Y);
        Step();
        UI.Pointer("up", r.XMax + 400, r.Center.Y);
        Step();
        Assert.Equal(new[] { 0.5f, 1f }, s.VolumeEvents);

        // A value set from code fires the event too, with the clamped value; the same value again does not.
        s.Volume.Value = -3f;
        // The comparison is made after clamping: -3 has already become 0, and -1 becomes 0 as
        // well, so the two lines add one event between them.
        s.Volume.Value = -1f;
        Assert.Equal(new[] { 0.5f, 1f, 0f }, s.VolumeEvents);
        // Changes the value without an event, so the list keeps its three entries while Value
        // reads 0.7.
        s.Volume.SetValueWithoutNotify(0.7f);
        Assert.Equal(3, s.VolumeEvents.Count);
        Assert.Equal(0.7f, s.Volume.Value);
    }

    [Fact]
    public void End_edit_delivers_the_typed_text_and_fields_filter_what_they_take()
    {
        var s = Build();
        // The click gives the field the focus, which it needs to receive the typing.
        Assert.True(UI.Click("Canvas/Name"));
        // The \b is a backspace: it takes away the x of Alex, and the i then makes Alei.
        Input.SimulateTyping("Alex\bi");
        Step();
        Assert.Equal("Alei", s.Name.Text);
        Assert.False(s.Name.Placeholder!.Enabled);
        // Return ends the edit and delivers the text once. The key is let go afterwards so that it
        // is not still held for the rest of the test.
        Input.SimulateKey(KeyCode.Return, true);
        Step();
        Input.SimulateKey(KeyCode.Return, false);
        Assert.Equal(new[] { "Alei" }, s.Ended);

        UI.Click("Canvas/Age");
        // The letters are dropped, leaving 12345, and the limit of three characters cuts that to
        // 123.
        Input.SimulateTyping("a12b345");
        Step();
        Assert.Equal("123", s.Age.Text);
        // A press elsewhere ends the edit too.
        UI.Click("Canvas/Play");
        Assert.False(s.Age.IsFocused);
    }

    [Fact]
    public void A_control_behind_an_open_panel_takes_no_click()
    {
        var s = Build();
        // The panel is added to the canvas after the buttons and so lies over them. Being partly
        // see-through does not let clicks pass.
        var panel = UI.CreatePanel(s.Canvas.Transform, "Settings", new Color(0, 0, 0, 0.8f));
        using var log = Log.Capture();
        Assert.False(UI.Click("Canvas/Play"));
        Assert.Equal(0, s.Menu.Plays);
        Assert.True(log.Contains("click Canvas/Play: covered by 'Canvas/Settings'"));

        // Once hidden, the panel no longer blocks. Afterwards the event system must not report the
        // pointer as being over the UI, although a button was just clicked.
        panel.SceneObject.SetActive(false);
        Assert.True(UI.Click("Canvas/Play"));
        Assert.Equal(1, s.Menu.Plays);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Missing_and_hidden_targets_do_nothing_and_say_why()
    {
        var s = Build();
        // The capture is opened before the calls, since each refusal is checked twice: by its
        // false result and by the reason in the log.
        using var log = Log.Capture();
        Assert.False(UI.Click("Canvas/Nope"));
        s.Play.SceneObject.SetActive(false);
        Assert.False(UI.Click("Canvas/Play"));
        // Gas exists but was not pressed, so there is nothing to release. The next call fails
        // because drag is not a kind of pointer event; the tests use down, move and up.
        Assert.False(UI.Release("Canvas/Gas"));
        Assert.False(UI.Pointer("drag", 1, 1));
        Assert.True(log.Contains("click Canvas/Nope: no such object"));
        Assert.True(log.Contains("click Canvas/Play: the object is hidden"));
        Assert.True(log.Contains("release Canvas/Gas: not pressed"));
        Assert.Equal(0, s.Menu.Plays);
    }

    [Fact]
    public void Report_fields_carry_text_fill_slider_and_interactable()
    {
        var s = Build();
        var img = UI.CreateImage(s.Canvas.Transform, "Fuel", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.White);
        img.Type = ImageType.Filled;
        // The fill amount is clamped, so 1.7 is reported as 1.
        img.FillAmount = 1.7f;
        s.Volume.Value = 0.25f;
        s.Play.Interactable = false;
        // The four components write into one dictionary, each tested by its own key, so the keys
        // must stay different for a report to hold them side by side.
        var f = new Dictionary<string, object?>();
        img.AddReportFields(f);
        s.Volume.AddReportFields(f);
        s.Play.AddReportFields(f);
        s.Play.GetComponentInChildren<Text>()!.AddReportFields(f);
        Assert.Equal(1f, f["fill"]);
        Assert.Equal(0.25f, f["slider"]);
        Assert.Equal(false, f["interactable"]);
        Assert.Equal("Play", f["text"]);
    }
}
