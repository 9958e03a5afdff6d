/*
 * Drives the two garage screens through one set of helpers that take a screen's elements and an
 * index. PlayerIndex and CarIndex hold the model on show; browsing changes them, and refresh,
 * buying and selecting read them back. The usual path is Play, SelectPlayer, SelectCar, then
 * KarvelMode, with a back step between screens. Unlocks are stored under each model's name, while
 * a selection is stored as a position in its list. Play, SelectCar and KarvelMode go through the
 * timed loading panel; the other steps swap panels at once.
 */
using System.Collections;
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The garage: the character screen, the car screen (twins), coin unlocks, the selection passed to gameplay through
/// "PlayerSelected" and "CarSelected", and the mode panel into "NewDrift".
/// </summary>
public sealed partial class MenuManager
{
    public const string GameplayScene = "NewDrift";

    /// <summary>One garage screen's elements, so that the two twin screens share their steps.</summary>
    sealed record Screen(
        CarInfo[] Models, Image? Bar1, Image? Bar2, Image? Bar3, Image? Bar4, SceneObject? Lock, SceneObject? Unlock,
        Text? Price, string LogIndex, string LogLength, string LogPrice, string LogUnlock);

    /// <summary>
    /// Built anew on each read, so it carries the current field values. The character bars reuse
    /// the car stats by position: stamina shows TopSpeed, ability Grip, reaction time Break and
    /// skill level Acceleration.
    /// </summary>
    Screen PlayerScreen => new(Players, Stamina_fill, Ability_fill, ReactionTime_fill, SkillLevel_fill, PlayerLock, PlayerUnlock,
        PlayerPriceText, "PlayerIndex  ", "   Players.Length  ", "  Player Price ", "Player Unlock Woohooo");

    Screen CarScreen => new(Cars, TopSpeed_fill, Grip_fill, Break_fill, Acceleration_fill, CarLock, CarUnlock,
        CarPriceText, "CarIndex  ", "   Cars.Length  ", "  Car Price ", "Car Unlock Woohooo");

    public void Play()
    {
        Play_Button_Sound();
        // With this key at 1, Start skips the profile set-up when the menu loads again.
        Prefs.SetInt(OnTimeKey, 1);
        // The model and its labels are set before the wait, so they are ready when the loading
        // panel goes away.
        Initialize_Player();
        StartRoutine(Wait(PlayerSelection_Panel, MainMenu_Panel));
        GameAnalytics.Event("Main_Menu_Play_Button");
    }

    public void Initialize_Player()
    {
        ShowOnly(Players, PlayerIndex);
        UpdateUI_PlayerSelection();
    }

    /// <summary>
    /// Also switches to the car camera, which Initialize_Player does not do in reverse;
    /// Back_To_PlayerSelection therefore switches the cameras itself.
    /// </summary>
    public void Initialize_Car()
    {
        ShowOnly(Cars, CarIndex);
        FrontEndUi.Show(CamCar, true);
        FrontEndUi.Show(CamPlayer, false);
        UpdateUI_CarSelection();
    }

    public void UpdateUI_PlayerSelection() => Refresh(PlayerScreen, PlayerIndex);
    public void UpdateUI_CarSelection() => Refresh(CarScreen, CarIndex);

    static void Refresh(Screen s, int index)
    {
        var r = At(s.Models, index);
        // With no model at the index, the price, lock state and bars keep their previous values.
        if (r == null) return;
        FrontEndUi.SetText(s.Price, r.CarPrice.ToString(CultureInfo.InvariantCulture));
        bool unlocked = IsUnlocked(r);
        if (unlocked)
        {
            FrontEndUi.Show(s.Lock, false);
            FrontEndUi.Show(s.Unlock, true);
        }
        else
        {
            FrontEndUi.Show(s.Lock, true);
            FrontEndUi.Show(s.Unlock, false);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{s.LogIndex}{index}{s.LogLength}{s.Models.Length}"));
        // Stats go to the bars unscaled, so they must be fractions: 0.75 fills three quarters.
        Fill(s.Bar1, r.TopSpeed);
        Fill(s.Bar2, r.Grip);
        Fill(s.Bar3, r.Break);
        Fill(s.Bar4, r.Acceleration);
    }

    /// <summary>Unlocked once its key holds anything but 0, or always when it is free.</summary>
    public static bool IsUnlocked(CarInfo r) => Prefs.GetInt(r.CarName, 0) != 0 || r.CarPrice == 0;

    static void Fill(Image? bar, float amount)
    {
        if (bar.Alive()) bar!.FillAmount = amount;
    }

    /// <summary>
    /// The new index is stored while the arguments are evaluated, before the refresh runs, because
    /// the refresh reads the field and not the argument.
    /// </summary>
    public void NextPlayer() => Show(Players, PlayerIndex = Next(PlayerIndex, Players.Length), UpdateUI_PlayerSelection);
    public void PrevPlayer() => Show(Players, PlayerIndex = Previous(PlayerIndex, Players.Length), UpdateUI_PlayerSelection);
    public void NextCar() => Show(Cars, CarIndex = Next(CarIndex, Cars.Length), UpdateUI_CarSelection);
    public void PrevCar() => Show(Cars, CarIndex = Previous(CarIndex, Cars.Length), UpdateUI_CarSelection);

    /// <summary>
    /// Wraps past the end: with 3 models, 2 goes to 0.
    /// </summary>
    static int Next(int index, int count) => index + 1 >= count ? 0 : index + 1;
    /// <summary>
    /// Wraps before the start: with 3 models, 0 goes to 2. An empty list gives -1, which At turns
    /// into no model.
    /// </summary>
    static int Previous(int index, int count) => index - 1 < 0 ? count - 1 : index - 1;

    /// <summary>Shows one model of the list, refreshes its screen, then the button sound.</summary>
    void Show(CarInfo[] models, int index, Action refresh)
    {
        ShowOnly(models, index);
        refresh();
        Play_Button_Sound();
    }

    public void BuyPlayer()
    {
        if (!Buy(PlayerScreen, PlayerIndex)) NotEnough(PlayersCoinsNotEnough());
        // Runs after success and failure alike; after a purchase it swaps the lock for the unlock
        // object.
        UpdateUI_PlayerSelection();
    }

    public void BuyCar()
    {
        if (!Buy(CarScreen, CarIndex)) NotEnough(CoinsNotEnoughCar());
        UpdateUI_CarSelection();
    }

    void NotEnough(IEnumerator panel)
    {
        StartRoutine(panel);
        Log.Info("Coins not enought");
        FrontEndUi.Play(NoCoinsSound);
    }

    /// <summary>Pays the price of the model on show and writes its key; false when the coins do not suffice.</summary>
    bool Buy(Screen s, int index)
    {
        var r = At(s.Models, index);
        int score = CoinBalance.Coins;
        int price = r?.CarPrice ?? 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $" My Earn {score}{s.LogPrice}{price}"));
        // A missing model counts as success, so no coin message appears and nothing is charged.
        if (r == null) return true;
        // Coins equal to the price are enough: 500 buys a model costing 500.
        if (score < price) return false;
        // The coins and the unlock land in one commit: a crash between them loses neither.
        using (Prefs.Batch())
        {
            CoinBalance.Spend(price);
            Prefs.SetInt(r.CarName, 1);
        }
        Log.Info(s.LogUnlock);
        FrontEndUi.Play(PurchaseSound);
        return true;
    }

    IEnumerator PlayersCoinsNotEnough()
    {
        FrontEndUi.Show(CoinsNotEnough, true);
        yield return new WaitSeconds(2f);
        FrontEndUi.Show(CoinsNotEnough, false);
    }

    IEnumerator CoinsNotEnoughCar()
    {
        FrontEndUi.Show(CarCoinsNotEnough, true);
        yield return new WaitSeconds(2f);
        FrontEndUi.Show(CarCoinsNotEnough, false);
    }

    public void SelectPlayer()
    {
        ShowOnly(Players, -1);
        Play_Button_Sound();
        // The number is a position in Players, so reordering that array changes which model a
        // saved choice means.
        Prefs.SetInt(Selections.CharacterKey, PlayerIndex);
        Initialize_Car();
        FrontEndUi.Show(CarSelection_Panel, true);
        FrontEndUi.Show(PlayerSelection_Panel, false);
        GameAnalytics.Event("Player_select_Button");
    }

    public void SelectCar()
    {
        Play_Button_Sound();
        Prefs.SetInt(Selections.CarKey, CarIndex);
        // The car and its camera stay on, which is why Back_To_CarSelection only has to swap
        // panels.
        StartRoutine(Wait(Modes_Panel, CarSelection_Panel));
        GameAnalytics.Event("Select_Car_Button");
    }

    public void Back_To_MainMenu()
    {
        ShowOnly(Players, -1);
        FrontEndUi.Show(MainMenu_Panel, true);
        FrontEndUi.Show(PlayerSelection_Panel, false);
        Play_Button_Sound();
    }

    public void Back_To_PlayerSelection()
    {
        ShowOnly(Cars, -1);
        FrontEndUi.Show(CarSelection_Panel, false);
        FrontEndUi.Show(PlayerSelection_Panel, true);
        FrontEndUi.Show(CamCar, false);
        FrontEndUi.Show(CamPlayer, true);
        // SelectPlayer hid every character, so the current one must be shown again.
        Initialize_Player();
        Play_Button_Sound();
    }

    public void Back_To_CarSelection()
    {
        FrontEndUi.Show(CarSelection_Panel, true);
        FrontEndUi.Show(Modes_Panel, false);
        Play_Button_Sound();
    }

    /// <summary>The free-roam mode: the loading wait, then gameplay.</summary>
    public void KarvelMode()
    {
        StartRoutine(WaitScene());
        GameAnalytics.Event("Karvel_mode_select");
    }

    IEnumerator WaitScene()
    {
        FrontEndUi.Show(Loading_Panel, true);
        Banner_Interstitial_AD();
        // This wait runs on scaled time, so it stands still while InternetChecker holds the time
        // scale at 0.
        yield return new WaitSeconds(LoadingSeconds);
        SceneManager.LoadScene(GameplayScene);
    }

    /// <summary>Hides every model of the list in order, then shows the one at <paramref name="index"/> (none for -1).</summary>
    static void ShowOnly(CarInfo[] models, int index)
    {
        // Hiding comes first because the chosen model is in the same list and would otherwise be
        // switched off again.
        foreach (var m in models)
            if (m.Alive()) m.SceneObject.SetActive(false);
        var shown = At(models, index);
        if (shown != null) shown.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The single guard for indexes: out of range, empty slot or destroyed model all give null.
    /// </summary>
    static CarInfo? At(CarInfo[] models, int index) =>
        index >= 0 && index < models.Length && models[index].Alive() ? models[index] : null;
}
