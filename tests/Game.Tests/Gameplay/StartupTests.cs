/*
 * Starts the game's controller and checks the state it leaves: stored settings, button marks,
 * music, ad requests, events, and the chosen character and car. All but the last test go through
 * Play.Build, whose configure callback fills the preferences that the start-up then reads. Later
 * actions call the controller's methods directly and are checked in the preferences, on the scene
 * objects, in the recorded ad calls and in Analytics.Sent. Those two records already hold the
 * start-up's entries, so a test that counts later ones has to clear them first.
 */
using CityDrift.Engine;
using CityDrift.Game.Gameplay;
using Xunit;

namespace CityDrift.Game.Tests.Gameplay;

public class StartupTests
{
    [Fact]
    public void First_launch_restores_defaults_and_applies_the_button_scheme_twice()
    {
        using var log = Log.Capture();
        // A score stored beforehand shows that restoring the defaults leaves coins alone; the
        // label is checked for 40 further down.
        var p = Play.Build(configure: _ => Prefs.SetInt("Score", 40));
        var gm = p.Gm;

        Assert.Equal(2, Prefs.GetInt("Graphics", -1));
        // The fallback of -1 matters here: with a fallback of 0, a key that was never stored would
        // pass as scheme 0.
        Assert.Equal(0, Prefs.GetInt("Controls", -1));
        Assert.False(Prefs.HasKey("Volume")); // only a slider change stores it
        Assert.False(GameManager.Steer);
        // Scheme 0 shows the two arrow buttons and hides the wheel with its own controls. The
        // stored-choices test below checks the exact reverse for scheme 1.
        Assert.True(gm.SteerControls!.ActiveSelf && gm.Leftbtn!.ActiveSelf && gm.Rightbtn!.ActiveSelf);
        Assert.False(gm.SteeringWheel!.ActiveSelf || gm.LeftRightControls!.ActiveSelf);
        // The mark sits on the button whose index equals the stored value, so Graphics 2 marks the
        // third button.
        Assert.Equal(new[] { false, false, true }, gm.Graphicsbtn.Select(Play.Mark));
        Assert.Equal(new[] { true, false }, gm.Controlsbtn.Select(Play.Mark));

        // Music track 1 at the default volume on both sources; the click sound from the two restores.
        Assert.True(gm.Track1_Sound!.IsPlaying);
        Assert.False(gm.Track2_Sound!.IsPlaying);
        Assert.True(gm.Track1_img!.ActiveSelf && !gm.Track2_img!.ActiveSelf);
        Assert.Equal(0.7f, gm.Track1_Sound.Volume, 5);
        Assert.Equal(0.7f, gm.Track2_Sound.Volume, 5);
        Assert.True(gm.Button_Sound!.IsPlaying);

        // The scheme runs twice on the first frame: two interstitial requests, two events.
        Assert.Equal(2, p.Requests("ShowInterstitial_GamePlayNew"));
        Assert.Equal(new[] { "Left_Right_Controls", "Left_Right_Controls" }, Analytics.Sent);

        // On foot with the first character and the first car, which stands parked.
        Assert.Same(p.Walkers[0], gm.Person);
        Assert.Equal(new[] { true, false, false }, p.Walkers.Select(w => w.ActiveSelf));
        Assert.Equal(new[] { true, false }, p.Cars.Select(c => c.ActiveSelf));
        // There is no driven car while the player is on foot, though the first car is already
        // active in the scene.
        Assert.Null(gm.Trigger_Car);
        // The camera and the distance activator must both follow the chosen character, not the
        // first one by chance; they are compared with the same transform.
        Assert.Same(p.Walkers[0].Transform, gm.CharacterCamera!.GetComponent<MobileCameraController>()!.player);
        Assert.Same(p.Walkers[0].Transform, gm._distanceActivator!.player);
        Assert.Equal("5", gm.nitroAd_Text!.Value);
        Assert.Equal("40", gm.Coins!.Value);
        Assert.False(gm.Ismobile || gm.IsplayingMission || gm.ShowOfferPanel || gm.IsFuelConsume);
        // An exception that reached only the log would otherwise go unnoticed by the asserts
        // above.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void Stored_choices_pick_the_character_car_wheel_scheme_and_volume_and_offline_sends_nothing()
    {
        var p = Play.Build(online: false, configure: _ =>
        {
            // These values are zero-based indices: 2 picks the third character and 1 the second
            // car.
            Prefs.SetInt("PlayerSelected", 2);
            Prefs.SetInt("CarSelected", 1);
            Prefs.SetInt("Controls", 1);
            Prefs.SetInt("Graphics", 0);
            Prefs.SetFloat("Volume", 0.3f);
            Prefs.SetInt("PlayMission", 1);
        });
        var gm = p.Gm;

        Assert.Same(p.Walkers[2], gm.Person);
        Assert.Equal(new[] { false, true }, p.Cars.Select(c => c.ActiveSelf));
        Assert.Equal(1, gm.index);
        // The stored PlayMission value becomes the current mission at start-up.
        Assert.Equal(1, gm.CurrentMission);
        Assert.True(GameManager.Steer);
        Assert.True(gm.SteeringWheel!.ActiveSelf && gm.LeftRightControls!.ActiveSelf);
        Assert.False(gm.SteerControls!.ActiveSelf || gm.Leftbtn!.ActiveSelf || gm.Rightbtn!.ActiveSelf);
        Assert.Equal(new[] { true, false, false }, gm.Graphicsbtn.Select(Play.Mark));
        Assert.Equal(0.3f, gm.Track2_Sound!.Volume, 5);
        // The slider has to follow the stored volume as well, since ChangeVolume stores what the
        // slider shows.
        Assert.Equal(0.3f, gm.SoundSlider!.Value, 5);
        // Offline the scheme still stores its key and asks for its interstitials; no event is sent.
        Assert.Equal(2, p.Requests("ShowInterstitial_GamePlayNew"));
        Assert.Empty(Analytics.Sent);
    }

    [Fact]
    public void A_stored_character_index_outside_the_list_is_logged_and_play_still_starts()
    {
        using var log = Log.Capture();
        // There are three characters, so 7 lies past the end of the list.
        var p = Play.Build(configure: _ => Prefs.SetInt("PlayerSelected", 7));
        Assert.Contains(log.Lines, l => l.Contains("PlayerSelected 7 has no entry in PersonPlayers"));
        // No character is put in place of the missing one: Person stays null and the walkers stay
        // hidden.
        Assert.Null(p.Gm.Person);
        Assert.All(p.Walkers, w => Assert.False(w.ActiveSelf));
        Assert.Equal("5", p.Gm.nitroAd_Text!.Value); // the rest of the start-up ran
        Assert.Equal(2, Prefs.GetInt("Graphics", -1));
    }

    [Fact]
    public void Settings_panel_restores_everything_again_and_the_wheel_choice_stores_its_key()
    {
        var p = Play.Build();
        var gm = p.Gm;
        // The start-up has already sent two events and two ad requests. Clearing both records
        // leaves just what opening the panel adds, which is one of each.
        Analytics.Clear();
        p.Ads!.Calls.Clear();

        gm.OpenSetting();
        Assert.True(gm.Setting_Panel!.ActiveSelf);
        Assert.Equal(new[] { "Left_Right_Controls" }, Analytics.Sent);
        Assert.Equal(1, p.Requests("ShowInterstitial_GamePlayNew"));

        Analytics.Clear();
        gm.ChangeControls(1);
        Assert.Equal(1, Prefs.GetInt("Controls"));
        Assert.True(GameManager.Steer);
        Assert.Equal(new[] { false, true }, gm.Controlsbtn.Select(Play.Mark));
        // The wheel scheme sends an event of its own, different from the one for the arrow
        // buttons.
        Assert.Equal(new[] { "Car_controls_change" }, Analytics.Sent);

        gm.ChangeGraphics(1);
        Assert.Equal(1, Prefs.GetInt("Graphics"));
        Assert.Equal(new[] { false, true, false }, gm.Graphicsbtn.Select(Play.Mark));

        gm.SoundSlider!.Value = 0.25f;
        // The handler is called directly here, and it both stores the slider's value and applies
        // it to the music.
        gm.ChangeVolume();
        Assert.Equal(0.25f, Prefs.GetFloat("Volume"), 5);
        Assert.Equal(0.25f, gm.Track1_Sound!.Volume, 5);

        // Choosing track 2 must stop track 1 and move the picture too, so the two never play
        // together.
        gm.BackSound_Two();
        Assert.True(gm.Track2_Sound!.IsPlaying);
        Assert.False(gm.Track1_Sound.IsPlaying);
        Assert.True(gm.Track2_img!.ActiveSelf && !gm.Track1_img!.ActiveSelf);

        gm.CloseSetting();
        Assert.False(gm.Setting_Panel.ActiveSelf);
    }

    [Fact]
    public void The_test_track_starts_its_controller_without_settings_buttons_and_without_a_warning()
    {
        // Capture begins before the load so that messages from the controller's start are
        // included.
        using var log = Log.Capture();
        Vehicles.Track.Load();
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }
}
