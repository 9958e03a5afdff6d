/*
 * Walks through the menu's character and car screens by clicking their buttons, and checks what is
 * on show, what a purchase changes and where each step leads. ToCharacters takes the short tests
 * past the Play button and its 9 s loading wait; the last test follows the whole path into
 * gameplay. Coins, unlocks and choices live in Prefs: an unlock is stored under the item's name, a
 * choice as its position in the list. The tests seed or change that store directly and then read
 * the effect both there and on the menu.
 */
using CityDrift.Engine;
using CityDrift.Game.Scenes;
using CityDrift.Game.Vehicles;
using Xunit;

namespace CityDrift.Game.Tests.FrontEnd;

public class GarageTests
{
    const string M = MainMenuScene.MenuCanvas;
    const string PS = M + "/PlayerSelection_Panel", CS = M + "/CarSelection_Panel";

    /// <summary>
    /// Starts with today's reward already taken, so its panel stays closed, and runs just past the
    /// 9 s wait that Play begins.
    /// </summary>
    static Front ToCharacters(int score, bool withAds = false)
    {
        var f = Front.OpenMenu(withAds: withAds, seed: () => Prefs.SetInt("Score", score));
        f.Click(M + "/MainMenu_Panel/Play");
        f.Run(9.1f);
        Assert.True(Front.Shown(PS));
        return f;
    }

    [Fact]
    public void Back_from_the_character_screen_leaves_the_character_on_show_on_the_stand()
    {
        var f = ToCharacters(score: 0);
        var m = f.Menu;
        f.Click(PS + "/Next");
        f.Click(PS + "/Back");
        Assert.True(Front.Shown(M + "/MainMenu_Panel"));
        // Lists the indices of all active characters, so it also fails if the first one is still
        // standing beside the second.
        Assert.Equal(new[] { 1 }, m.Players.Select((p, i) => (p, i)).Where(x => x.p.SceneObject.ActiveSelf).Select(x => x.i));
        Assert.All(m.Cars, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_garage_lists_gameplay_s_characters_and_cars_in_order()
    {
        var m = Front.OpenMenu().Menu;
        // Order matters as much as the names, because Select stores a position and not a name.
        Assert.Equal(NewDriftScene.Characters.Select(c => c.Name), m.Players.Select(p => p.CarName));
        Assert.Equal(CarCatalogue.Garage.Select(k => k.Model.Name), m.Cars.Select(c => c.CarName));
        var names = m.Players.Concat(m.Cars).Select(i => i.CarName).ToList();
        // Characters and cars share one set of pref keys for their unlocks, so a name used twice
        // would unlock both items with one purchase.
        Assert.Equal(names.Count, names.Distinct().Count());
        // With the first character and the first car free, a player with no coins can still get
        // through both screens.
        Assert.Equal(0, m.Players[0].CarPrice);
        Assert.Equal(0, m.Cars[0].CarPrice);
    }

    [Fact]
    public void Too_few_coins_show_the_panel_for_2_seconds_and_change_nothing_enough_coins_unlock_for_the_price()
    {
        var f = ToCharacters(score: 1499);
        var m = f.Menu;
        var sam = m.Players[1];
        Assert.True(m.Players[0].SceneObject.ActiveSelf);
        Assert.True(m.PlayerUnlock!.ActiveSelf); // the free first character

        f.Click(PS + "/Next");
        Assert.Equal(1, m.PlayerIndex);
        Assert.True(sam.SceneObject.ActiveSelf);
        Assert.False(m.Players[0].SceneObject.ActiveSelf);
        Assert.True(m.PlayerLock!.ActiveSelf);
        Assert.False(m.PlayerUnlock.ActiveSelf);
        Assert.Equal(sam.CarPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), m.PlayerPriceText!.Value);
        // The bars take these values unscaled as their fill; for a character, TopSpeed feeds the
        // stamina bar and Acceleration the skill bar.
        Assert.Equal(sam.TopSpeed, m.Stamina_fill!.FillAmount);
        Assert.Equal(sam.Acceleration, m.SkillLevel_fill!.FillAmount);

        using var log = Log.Capture();
        f.Click(PS + "/PlayerLock/Buy");
        Assert.True(m.CoinsNotEnough!.ActiveSelf);
        Assert.Contains("Coins not enought", log.Lines);
        Assert.True(m.NoCoinsSound!.IsPlaying);
        Assert.Equal(1499, Prefs.GetInt("Score"));
        // Checks for the key itself, since a read would also give 0 if the refused purchase had
        // stored a 0.
        Assert.False(Prefs.HasKey(sam.CarName));
        // 1.9 s and then 0.2 s bracket the 2 s the panel stays up.
        f.Run(1.9f);
        Assert.True(m.CoinsNotEnough.ActiveSelf);
        f.Run(0.2f);
        Assert.False(m.CoinsNotEnough.ActiveSelf);

        // Written straight to the store while the screen is open, so Buy has to read the balance
        // at the click. The exact price is the boundary case and must leave 0.
        Prefs.SetInt("Score", sam.CarPrice); // equal coins suffice
        f.Click(PS + "/PlayerLock/Buy");
        Assert.Equal(0, Prefs.GetInt("Score"));
        Assert.Equal(1, Prefs.GetInt(sam.CarName));
        Assert.Contains("Player Unlock Woohooo", log.Lines);
        Assert.True(m.PurchaseSound!.IsPlaying);
        Assert.False(m.PlayerLock.ActiveSelf);
        Assert.True(m.PlayerUnlock.ActiveSelf);
        Assert.Equal("0", m.Player_Coins_text!.Value);
    }

    [Fact]
    public void The_car_screen_unlocks_by_its_own_name_with_its_own_panel()
    {
        var f = ToCharacters(score: 100);
        var m = f.Menu;
        f.Click(PS + "/PlayerUnlock/Select");
        // Stepping back from index 0 wraps to Cars.Length - 1, a car that is still locked.
        f.Click(CS + "/Prev"); // from the first to the last car
        Assert.Equal(m.Cars.Length - 1, m.CarIndex);
        f.Click(CS + "/CarLock/Buy");
        Assert.True(m.CarCoinsNotEnough!.ActiveSelf);
        Assert.False(m.CoinsNotEnough!.ActiveSelf);
        f.Run(2.1f);
        // The 5 extra coins show that the price is subtracted and the balance is not simply
        // cleared.
        Prefs.SetInt("Score", m.Cars[^1].CarPrice + 5);
        f.Click(CS + "/CarLock/Buy");
        Assert.Equal(5, Prefs.GetInt("Score"));
        Assert.Equal(1, Prefs.GetInt(m.Cars[^1].CarName));
        Assert.True(m.CarUnlock!.ActiveSelf);
    }

    [Fact]
    public void Selection_is_stored_and_the_loading_waits_lead_to_the_modes_and_into_NewDrift()
    {
        // The stored choices 2 and 3 differ from the 1 and 0 picked below, so each Select must
        // really write. Sam is seeded as unlocked, which lets the second character be chosen with
        // no coins.
        var f = Front.OpenMenu(withAds: true, seed: () =>
        {
            Prefs.SetInt("Score", 0);
            Prefs.SetInt("Sam", 1);
            Prefs.SetInt("PlayerSelected", 2);
            Prefs.SetInt("CarSelected", 3);
        });
        var m = f.Menu;
        // Drops what opening the menu may have sent, so the list compared at the end starts with
        // the Play button.
        Analytics.Clear();
        f.Click(M + "/MainMenu_Panel/Play");
        Assert.Equal(1, Prefs.GetInt("OnTime"));
        Assert.True(m.Loading_Panel!.ActiveSelf);
        // The ads are requested when the wait starts and shown 3 s into it, so the calls are
        // checked in two batches with a clear between them.
        Assert.Equal(new[] { "LoadSmallBanner", "LoadSmallBannerTwo", "LoadInterstitial" }, f.Ads!.Calls);
        f.Ads.Calls.Clear();
        f.Run(3.05f);
        Assert.Equal(new[] { "HideSmallBannerEvent", "ShowSmallBannerTwo(TopLeft)", "ShowInterstitial" }, f.Ads.Calls);
        // 3.05 + 5.8 = 8.85 s, still inside the wait; the next 0.2 s crosses 9 s.
        f.Run(5.8f);
        Assert.False(Front.Shown(PS));
        f.Run(0.2f);
        Assert.True(Front.Shown(PS));
        Assert.False(Front.Shown(M + "/MainMenu_Panel"));
        Assert.Equal(0, m.PlayerIndex); // the scene's index, not the stored choice

        f.Click(PS + "/Next");
        f.Click(PS + "/PlayerUnlock/Select");
        Assert.Equal(1, Prefs.GetInt("PlayerSelected"));
        Assert.True(Front.Shown(CS)); // at once
        Assert.False(Front.Shown(PS));
        Assert.True(m.CamCar!.ActiveSelf);
        Assert.False(m.CamPlayer!.ActiveSelf);
        Assert.All(m.Players, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.True(m.Cars[0].SceneObject.ActiveSelf);

        // Back to the characters and forward again.
        f.Click(CS + "/Back");
        Assert.True(m.CamPlayer.ActiveSelf);
        Assert.True(m.Players[1].SceneObject.ActiveSelf);
        Assert.All(m.Cars, c => Assert.False(c.SceneObject.ActiveSelf));
        // This second Select is why Player_select_Button appears twice in the events below.
        f.Click(PS + "/PlayerUnlock/Select");

        f.Click(CS + "/CarUnlock/Select");
        // The stored 3 is replaced by 0, the position of the car on show, which is free and so
        // needs no purchase.
        Assert.Equal(0, Prefs.GetInt("CarSelected"));
        Assert.True(m.Loading_Panel.ActiveSelf);
        f.Run(8.9f);
        Assert.False(Front.Shown(M + "/Modes_Panel"));
        f.Run(0.2f);
        Assert.True(Front.Shown(M + "/Modes_Panel"));
        Assert.False(Front.Shown(CS));
        Assert.True(m.Cars[0].SceneObject.ActiveSelf); // the car stays on show

        f.Click(M + "/Modes_Panel/FreeRoamCard/FreeRoam");
        Assert.Equal(new[] { "Main_Menu_Play_Button", "Player_select_Button", "Player_select_Button", "Select_Car_Button", "Karvel_mode_select" },
            Analytics.Sent);
        // The mode button starts a third 9 s wait, and the menu stays the active scene until it
        // ends.
        f.Run(8.9f);
        Assert.Equal(MainMenuScene.SceneName, SceneManager.ActiveSceneName);
        f.Run(0.2f);
        Assert.Equal(NewDriftScene.SceneName, SceneManager.ActiveSceneName);
    }
}
