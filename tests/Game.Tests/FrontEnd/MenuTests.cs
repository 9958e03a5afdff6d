/*
 * Opens the main menu scene through Front and plays it as a user would: clicks, typing, slider
 * changes and waits. Results are read back from three places that have to agree: which panels are
 * active, what Prefs stores, and the fields of the menu object. Panels and buttons are found by
 * hierarchy path below the two canvas constants, so moving or renaming a scene object breaks these
 * tests. Each test opens its own menu, and inside a test the order of clicks matters because later
 * checks build on the state left by earlier ones.
 */
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

public class MenuTests
{
    const string P = MainMenuScene.ProfileCanvas, M = MainMenuScene.MenuCanvas;

    [Fact]
    public void The_main_page_buttons_stand_apart()
    {
        Front.OpenMenu();
        // The names must run from the top button to the bottom one, because the loop below
        // compares neighbours only.
        var names = new[] { "Play", "Settings", "RateUs", "MoreGames", "Privacy", "Exit" };
        var rects = names.Select(n => Front.Obj(MainMenuScene.MenuCanvas + "/MainMenu_Panel/" + n).GetComponent<RectTransform>()!.WorldRect).ToArray();
        // Y is the bottom edge and YMax the top edge, with Y growing upwards. A button whose
        // bottom is at 300 above one whose top is at 290 has a gap of 10 and passes; overlapping
        // or swapped buttons give a negative gap and fail.
        for (int i = 1; i < rects.Length; i++)
            Assert.True(rects[i - 1].Y - rects[i].YMax >= 8f, $"{names[i - 1]} and {names[i]} are {rects[i - 1].Y - rects[i].YMax} apart");
    }

    [Fact]
    public void First_visit_opens_the_profile_set_up_with_defaults_and_stores_the_default_settings()
    {
        var f = Front.OpenMenu(firstVisit: true);
        var m = f.Menu;
        Assert.True(Front.Shown(P + "/Avatar_Panel"));
        // Marked yields the indices of the highlighted buttons, so comparing with a one-element
        // array also proves that no second button is highlighted.
        Assert.Equal(new[] { 0 }, Front.Marked(m.Avatar_Btn));
        Assert.Same(m.Avatar_img[0], m.MenuProfilePic!.Sprite);
        Assert.Equal("Player", Prefs.GetString("Name"));
        Assert.Equal(0.7f, m.SoundSlider!.Value, 4);
        Assert.Equal(0.7f, m.BgSound!.Volume, 4);
        Assert.Equal(new[] { 2 }, Front.Marked(m.Graphicsbtn));
        Assert.Equal(new[] { 0 }, Front.Marked(m.Controlsbtn));
        Assert.Equal(2, Prefs.GetInt("Graphics", -1));
        // Zero is a valid choice here, so the fallback of -1 is what tells a stored 0 from a key
        // that was never written.
        Assert.Equal(0, Prefs.GetInt("Controls", -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Profile_set_up_stores_picture_name_and_age_and_ends_through_the_loading_wait(bool online)
    {
        var f = Front.OpenMenu(firstVisit: true, online: online);
        var m = f.Menu;
        using var log = Log.Capture();
        // The avatar number is the index used throughout: it is stored as 2, marks button 2 and
        // selects sprite 2, both in the set-up page and in the menu's own picture.
        f.Click(P + "/Avatar_Panel/Window/Avatar2");
        Assert.Equal(2, Prefs.GetInt("ProfilePic"));
        Assert.Equal(new[] { 2 }, Front.Marked(m.Avatar_Btn));
        Assert.Same(m.Avatar_img[2], m.Avatar_Pic!.Sprite);
        Assert.Same(m.Avatar_img[2], m.MenuProfilePic!.Sprite);

        Type(f, P + "/Avatar_Panel/Window/EnterName", "Mia");
        Type(f, P + "/Avatar_Panel/Window/EnterAge", "17");
        Assert.Equal("Mia", Prefs.GetString("Name"));
        // The age is kept as text, so it has to be read with GetString rather than GetInt.
        Assert.Equal("17", Prefs.GetString("Age"));
        Assert.Contains("User Name: Mia", log.Lines);
        Assert.Contains("User Age: 17", log.Lines);

        f.Click(P + "/Avatar_Panel/Window/Next");
        Assert.False(Front.Shown(P + "/Avatar_Panel"));
        Assert.True(Front.Shown(P + "/Flag_Panel"));
        Assert.Equal("Mia", m.MenuName!.Value);
        f.Click(P + "/Flag_Panel/Window/Flag4");
        Assert.Equal(new[] { 4 }, Front.Marked(m.Flag_Btn));

        // Earlier clicks may have sent events of their own; clearing here lets the next check
        // demand an exact list for the Save click.
        Analytics.Clear();
        f.Click(P + "/Flag_Panel/Window/Save");
        Assert.Equal(1, Prefs.GetInt("OnTime"));
        Assert.Equal(online ? new[] { "Flag_Save" } : Array.Empty<string>(), Analytics.Sent);
        Assert.True(m.Loading_Panel!.ActiveSelf);
        if (!online) Time.TimeScale = 1f; // no watcher in this scene; the wait itself runs on scaled time
        // The two runs bracket the wait: at 8.8 seconds the loading panel is still up with the
        // flag page active, and at 9.1 seconds both are gone. A change to the wait's length has to
        // stay between those times or move them.
        f.Run(8.8f);
        Assert.True(m.Loading_Panel.ActiveSelf);
        Assert.True(m.Flag_Panel!.ActiveSelf);
        f.Run(0.3f);
        Assert.False(m.Loading_Panel.ActiveSelf);
        Assert.False(m.Flag_Panel.ActiveSelf);
        Assert.True(m.MainMenu_Panel!.ActiveSelf);
    }

    /// <summary>
    /// The click gives the field the focus, the newline ends the entry, and the frame lets the
    /// interface handle the typed text before the caller reads Prefs.
    /// </summary>
    static void Type(Front f, string field, string text)
    {
        f.Click(field);
        Input.SimulateTyping(text + "\n");
        f.Frame();
    }

    [Fact]
    public void Returning_in_the_same_launch_opens_no_set_up_page()
    {
        Front.OpenMenu(firstVisit: false);
        Assert.False(Front.Shown(P + "/Avatar_Panel"));
        Assert.False(Front.Shown(P + "/Flag_Panel"));
        Assert.True(Front.Shown(M + "/MainMenu_Panel"));
    }

    [Fact]
    public void Settings_restore_the_shared_keys_and_store_each_change()
    {
        // The seeded values differ from the first-visit defaults of 0.7, 2 and 0, so a menu that
        // ignored the stored keys and fell back to its defaults would fail.
        var f = Front.OpenMenu(seed: () =>
        {
            Prefs.SetFloat("Volume", 0.3f);
            Prefs.SetInt("Graphics", 0);
            Prefs.SetInt("Controls", 1);
        });
        var m = f.Menu;
        Assert.Equal(0.3f, m.SoundSlider!.Value, 4);
        Assert.Equal(0.3f, m.BgSound!.Volume, 4);
        Assert.Equal(new[] { 0 }, Front.Marked(m.Graphicsbtn));
        Assert.Equal(new[] { 1 }, Front.Marked(m.Controlsbtn));

        f.Click(M + "/MainMenu_Panel/Settings");
        Assert.True(Front.Shown(M + "/Setting_Panel"));
        f.Click(M + "/Setting_Panel/Window/Graphics1");
        f.Click(M + "/Setting_Panel/Window/Controls0");
        // Assigning the slider's value stands for a drag: the assignment alone must store the
        // volume and change the music.
        m.SoundSlider.Value = 0.9f;
        Assert.Equal(1, Prefs.GetInt("Graphics"));
        Assert.Equal(0, Prefs.GetInt("Controls"));
        Assert.Equal(0.9f, Prefs.GetFloat("Volume"), 4);
        Assert.Equal(0.9f, m.BgSound.Volume, 4);
        Assert.Equal(new[] { 1 }, Front.Marked(m.Graphicsbtn));
        f.Click(M + "/Setting_Panel/Window/Close");
        Assert.False(Front.Shown(M + "/Setting_Panel"));

        // The next visit restores what was stored.
        f.Load(MainMenuScene.SceneName);
        // The menu is read from f again because m was taken before the scene was loaded anew.
        Assert.Equal(0.9f, f.Menu.SoundSlider!.Value, 4);
        Assert.Equal(new[] { 1 }, Front.Marked(f.Menu.Graphicsbtn));
        Assert.Equal(new[] { 0 }, Front.Marked(f.Menu.Controlsbtn));
    }

    [Fact]
    public void Links_open_their_addresses_and_the_exit_dialog_quits_only_on_yes()
    {
        var f = Front.OpenMenu();
        f.Click(M + "/MainMenu_Panel/RateUs");
        f.Click(M + "/MainMenu_Panel/MoreGames");
        f.Click(M + "/MainMenu_Panel/Privacy");
        // The whole list is compared, so the links must open once each and in the order of the
        // clicks. The store address is completed with the app's identifier.
        Assert.Equal(new[]
        {
            MainMenuScene.StorePageAddress + Platform.App.Identifier, MainMenuScene.MoreGamesAddress, MainMenuScene.PrivacyAddress,
        }, f.Links.Opened);

        f.Click(M + "/MainMenu_Panel/Exit");
        f.Click(M + "/Exit_Panel/Window/No");
        Assert.False(Front.Shown(M + "/Exit_Panel"));
        // Answering No has to close the dialog without a quit call, which is why the count is
        // checked before the dialog is opened a second time.
        Assert.Equal(0, f.App.QuitCalls);
        f.Click(M + "/MainMenu_Panel/Exit");
        f.Click(M + "/Exit_Panel/Window/Yes");
        Assert.Equal(1, f.App.QuitCalls);
    }

    [Fact]
    public void Coin_labels_follow_the_balance_and_the_shop_offer_pays_500_before_a_ready_video()
    {
        var f = Front.OpenMenu(withAds: true, seed: () => Prefs.SetInt("Score", 40));
        Assert.Equal("40", f.Menu.MainMenu_Coins_text!.Value);
        f.Click(M + "/MainMenu_Panel/Shop");
        Assert.True(Front.Shown(M + "/Shop_Panel"));

        Analytics.Clear();
        // Without a ready video the click is still reported to analytics, but the balance stays at
        // 40 and the ads object receives no call.
        f.Click(M + "/Shop_Panel/Window/RewardCoins"); // no video ready
        Assert.Equal(40, Prefs.GetInt("Score"));
        Assert.Empty(f.Ads!.Calls);
        Assert.Equal(new[] { "Coins_Reward_shopPanel_mainmenu" }, Analytics.Sent);

        f.Ads.RewardedReady = true;
        // A non-zero start value makes the later check for 0 meaningful: it proves that the click
        // itself resets the number.
        f.Ads.Reward_Num = 7;
        f.Click(M + "/Shop_Panel/Window/RewardCoins");
        // The sum is 40 + 500, paid by the click; nothing in the test reports a finished video.
        Assert.Equal(540, Prefs.GetInt("Score"));
        Assert.Equal(0, f.Ads.Reward_Num);
        Assert.Equal(new[] { "ShowRewardedVideo" }, f.Ads.Calls);
        // Six labels on different pages show the one balance, so a payment has to refresh them
        // together, including those on pages that are not open.
        foreach (var label in new[] { f.Menu.MainMenu_Coins_text, f.Menu.Store_Coins_text, f.Menu.Mode_Coins_text,
                     f.Menu.DailyReward_Coins_text, f.Menu.Player_Coins_text, f.Menu.Car_Coins_text })
            Assert.Equal("540", label!.Value);
    }

    [Fact]
    public void On_the_first_visit_the_daily_reward_window_hides_the_profile_set_up_below_it()
    {
        Front.OpenMenu(firstVisit: true, rewardDue: true);
        // ActiveInHierarchy is needed because a window can be active itself while the panel above
        // it is switched off.
        var windows = Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<Image>())
            .Where(i => i.SceneObject.Name == "Window" && i.SceneObject.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(windows.Count >= 2, "the profile set-up and the daily reward should both be open");
        // An alpha of 1 makes a window opaque; anything less would let the page below show
        // through.
        Assert.All(windows, w => Assert.Equal(1f, w.Color.A));
    }
}
