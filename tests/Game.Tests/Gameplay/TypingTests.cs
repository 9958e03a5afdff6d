/*
 * Runs the Typing component in fixed steps of 0.01 s and checks what its label shows. Make builds
 * a label, a hidden continue button and the component; a test then sets the message, calls
 * StartTypewriter and steps frames by hand or through Watch. The message is read when the start
 * delay ends, not when StartTypewriter is called, so when it is set matters. The continue button
 * marks a run that typed to its end, and an interrupted run must leave it hidden.
 */
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class TypingTests
{
    /// <summary>
    /// Characters come 0.1 s apart, so about ten frames pass for each one and no state of the text
    /// is skipped between two looks.
    /// </summary>
    const float Dt = 0.01f;

    static (Typing typing, Text label, SceneObject next) Make(string cursor, bool cursorBeforeDelay, float delay = 0.5f)
    {
        TestHost.ResetProcess();
        var o = new SceneObject("Label");
        var label = o.AddComponent<Text>();
        // Some text to begin with, so the tests can see that starting a run replaces it.
        label.Value = "from the scene";
        var next = new SceneObject("Continue");
        // Hidden at first, since its appearance is what ends Watch.
        next.SetActive(false);
        var t = o.AddComponent<Typing>();
        t.text = label;
        t.leadingChar = cursor;
        t.leadingCharBeforeDelay = cursorBeforeDelay;
        t.delayBeforeStart = delay;
        t.timeBtwChars = 0.1f;
        t.Continuebtn = next;
        // Gives the new components a frame to start before a test calls them.
        Frame();
        return (t, label, next);
    }

    static void Frame() => TestHost.RunFrame(Dt);

    /// <summary>Every distinct text the label shows, frame by frame, until the continue button is on.</summary>
    static List<string> Watch(Text label, SceneObject next, float seconds = 3f)
    {
        var seen = new List<string> { label.Value };
        for (float t = 0; t < seconds && !next.ActiveSelf; t += Dt)
        {
            Frame();
            // Repeated frames with the same text are dropped, so the list holds just the changes,
            // in order.
            if (seen[^1] != label.Value) seen.Add(label.Value);
        }
        return seen;
    }

    [Fact]
    public void Cursor_trails_the_text_and_the_continue_button_comes_one_frame_after_the_last_character()
    {
        var (t, label, next) = Make("_", cursorBeforeDelay: true);
        t.writer = "ab";
        t.StartTypewriter();
        // The cursor stands alone during the delay, follows each typed character, and is taken
        // away at the end: "ab_" becomes "ab".
        Assert.Equal(new[] { "_", "a_", "ab_", "ab" }, Watch(label, next));
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void Without_a_cursor_the_text_only_grows_and_a_message_changed_in_the_delay_is_the_one_typed()
    {
        var (t, label, next) = Make("", cursorBeforeDelay: false);
        t.writer = "old";
        t.StartTypewriter();
        // Still within the 0.5 s delay, so "old" is never shown.
        t.writer = "xyz";
        var seen = Watch(label, next);
        Assert.Equal(new[] { "", "x", "xy", "xyz" }, seen);
    }

    [Fact]
    public void A_restart_types_from_the_start_and_changes_while_typing_do_not_alter_the_run()
    {
        var (t, label, next) = Make("|", cursorBeforeDelay: false, delay: 0f);
        t.writer = "hello";
        t.StartTypewriter();
        for (int i = 0; i < 25; i++) Frame();
        // After 0.25 s the run is partly through "hello" and works from the text it began with.
        // The 60 frames that follow bring the total to 0.85 s, enough for the five characters.
        t.writer = "other";
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal("hello", label.Value);
        Assert.True(next.ActiveSelf);
        t.StartTypewriter(); // "other" now; the button an earlier run showed stays
        Frame();
        // With no delay the first character and the cursor are there after one frame, and the text
        // starts over instead of growing from "hello".
        Assert.Equal("o|", label.Value);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void An_empty_message_leaves_no_cursor_and_still_shows_the_button()
    {
        var (t, label, next) = Make("..", cursorBeforeDelay: true, delay: 0.2f);
        t.writer = "";
        t.StartTypewriter();
        // The cursor shows at once, before any frame has run; it may be longer than one character.
        Assert.Equal("..", label.Value);
        var seen = Watch(label, next);
        // With nothing to type, the end of the run still has to remove the cursor.
        Assert.Equal("", label.Value);
        Assert.True(next.ActiveSelf);
    }

    [Theory]
    [InlineData(Typing.options.complete, "message")]
    [InlineData(Typing.options.clear, "")]
    public void A_collision_exit_completes_or_clears_and_stops_without_the_button(Typing.options option, string shown)
    {
        var (t, label, next) = Make("", cursorBeforeDelay: false, delay: 0f);
        t.collisionExitOptions = option;
        t.writer = "message";
        t.StartTypewriter();
        for (int i = 0; i < 25; i++) Frame();
        // The run is about 0.25 s in, so two characters are certain; comparing just these leaves
        // room for a third.
        Assert.Equal("me", label.Value[..2]);
        InvokeExit(t);
        Assert.Equal(shown, label.Value);
        // One second is more than the seven characters need, so a run that had not stopped would
        // show its text and the button by now.
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(shown, label.Value);
        Assert.False(next.ActiveSelf);
    }

    // The game has no 2D physics to raise it, so the test makes the engine's call itself.
    static void InvokeExit(Typing t) =>
        typeof(Typing).GetMethod("OnCollisionExit2D", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(t, new object[] { new object() });

    [Fact]
    public void A_mesh_text_label_is_typed_alongside_and_disabling_stops_both()
    {
        var (t, label, next) = Make("", cursorBeforeDelay: false, delay: 0f);
        var mesh = new SceneObject("Mesh").AddComponent<MeshText>();
        t.tmpProText = mesh;
        t.writer = "abcdef";
        t.StartTypewriter();
        for (int i = 0; i < 25; i++) Frame();
        Assert.Equal(label.Value, mesh.Value);
        // Makes sure the run is in the middle of its six characters; a finished one would prove
        // nothing about stopping.
        Assert.InRange(mesh.Value.Length, 2, 4);
        // Disabling must end the run where it stands: both labels keep their partial text and the
        // button stays hidden.
        t.Enabled = false;
        string frozen = label.Value;
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(frozen, label.Value);
        Assert.Equal(frozen, mesh.Value);
        Assert.False(next.ActiveSelf);
    }
}
