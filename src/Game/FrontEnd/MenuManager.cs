using System.Collections;
using System.Globalization;
using CityDrift.Engine;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.FrontEnd;

/// <summary>
/// The main menu's controller: the profile set-up of the first visit, settings, links, exit, the coin labels and
/// the 9-second loading wait. The garage and the menu's ad requests live in the other parts of this class.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    /// <summary>The menu controller of the loaded menu; the first wins, a destroyed one is replaced.</summary>
    public static MenuManager? Instance;

    /// <summary>0 until the profile is first set up (the splash clears it each start), then 1.</summary>
    public const string OnTimeKey = "OnTime";
    /// <summary>The profile: the player's name ("Player" when first set up), age and picture index (0).</summary>
    const string NameKey = "Name", AgeKey = "Age", ProfilePicKey = "ProfilePic", DefaultName = "Player";
    static MenuManager() => StaticState.Register(() => Instance = null, typeof(MenuManager));

    public SceneObject? Avatar_Panel;
    public Image? Avatar_Pic;
    public Sprite[] Avatar_img = Array.Empty<Sprite>();
    public SceneObject[] Avatar_Btn = Array.Empty<SceneObject>();
    public InputField? EnterName;
    public InputField? EnterAge;
    public SceneObject? Flag_Panel;
    public SceneObject[] Flag_Btn = Array.Empty<SceneObject>();
    public SceneObject? MainMenu_Panel;
    public SceneObject? Exit_Panel;
    public Text? MenuName;
    public Image? MenuProfilePic;
    public SceneObject? PlayerSelection_Panel;
    public CarInfo[] Players = Array.Empty<CarInfo>();
    public int PlayerIndex;
    public Image? Stamina_fill;
    public Image? Ability_fill;
    public Image? ReactionTime_fill;
    public Image? SkillLevel_fill;
    public SceneObject? PlayerLock;
    public SceneObject? PlayerUnlock;
    public SceneObject? CoinsNotEnough;
    public Text? PlayerPriceText;
    public SceneObject? CarSelection_Panel;
    public CarInfo[] Cars = Array.Empty<CarInfo>();
    public int CarIndex;
    public Image? TopSpeed_fill;
    public Image? Grip_fill;
    public Image? Break_fill;
    public Image? Acceleration_fill;
    public SceneObject? CarLock;
    public SceneObject? CarUnlock;
    public SceneObject? CarCoinsNotEnough;
    public Text? CarPriceText;
    public SceneObject? Modes_Panel;
    public SceneObject? CamCar;
    public SceneObject? CamPlayer;
    public SceneObject? Loading_Panel;
    public Text? MainMenu_Coins_text;
    public Text? Store_Coins_text;
    public Text? Mode_Coins_text;
    public Text? DailyReward_Coins_text;
    public Text? Player_Coins_text;
    public Text? Car_Coins_text;
    public SceneObject? Setting_Panel;
    public Slider? SoundSlider;
    public SceneObject[] Graphicsbtn = Array.Empty<SceneObject>();
    public SceneObject[] Controlsbtn = Array.Empty<SceneObject>();
    public AudioSource? Button_Sound;
    public AudioSource? PurchaseSound;
    public AudioSource? NoCoinsSound;
    public AudioSource? BgSound;

    /// <summary>Link settings: the store-page prefix (the application identifier follows it), the maker's page, the privacy policy.</summary>
    public string StorePageAddress = "";
    public string MoreGamesAddress = "";
    public string PrivacyAddress = "";

    public const float LoadingSeconds = 9f;

    protected override void Awake()
    {
        if (!Instance.Alive()) Instance = this;
    }

    protected override void Start()
    {
        if (Prefs.GetInt(OnTimeKey, 0) == 0) InitializeAvatar();
        ShowReadyBanners();
        InitSetting();
    }

    protected override void Update()
    {
        ShowCoins(MainMenu_Coins_text);
        ShowCoins(Store_Coins_text);
        ShowCoins(Mode_Coins_text);
        ShowCoins(DailyReward_Coins_text);
        ShowCoins(Player_Coins_text);
        ShowCoins(Car_Coins_text);
    }

    static void ShowCoins(Text? label)
    {
        if (label.Alive()) label!.Value = CoinBalance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    // --- Profile set-up -------------------------------------------------------------------------------------

    public void InitializeAvatar()
    {
        int a = Prefs.GetInt(ProfilePicKey, 0);
        // A stored picture the scene does not have falls back to the first.
        if (a < 0 || a >= Avatar_img.Length) a = 0;
        FrontEndUi.MarkChoice(Avatar_Btn, a);
        ShowAvatar(a);
        Prefs.SetString(NameKey, DefaultName);
        FrontEndUi.Show(Avatar_Panel, true);
    }

    public void ChangeProfilePic(int index)
    {
        if (index < 0 || index >= Avatar_img.Length)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Profile picture {index} does not exist"));
            return;
        }
        Prefs.SetInt(ProfilePicKey, index);
        FrontEndUi.MarkChoice(Avatar_Btn, index);
        ShowAvatar(index);
        Play_Button_Sound();
    }

    void ShowAvatar(int a)
    {
        if (a < 0 || a >= Avatar_img.Length) return;
        if (Avatar_Pic.Alive()) Avatar_Pic!.Sprite = Avatar_img[a];
        if (MenuProfilePic.Alive()) MenuProfilePic!.Sprite = Avatar_img[a];
    }

    public void SetName()
    {
        Prefs.SetString(NameKey, Shown(EnterName));
        Log.Info("User Name: " + Prefs.GetString(NameKey));
    }

    public void SetAge()
    {
        Prefs.SetString(AgeKey, Shown(EnterAge));
        Log.Info("User Age: " + Prefs.GetString(AgeKey));
    }

    /// <summary>The text a field displays (its label's text).</summary>
    static string Shown(InputField? field) =>
        field.Alive() && field!.TextComponent.Alive() ? field.TextComponent!.Value : "";

    public void SaveAvatar()
    {
        FrontEndUi.Show(Avatar_Panel, false);
        FrontEndUi.Show(Flag_Panel, true);
        FrontEndUi.SetText(MenuName, Prefs.GetString(NameKey));
        Play_Button_Sound();
    }

    /// <summary>The flag is only marked; nothing stores or reads it.</summary>
    public void ChangeFlagPic(int index)
    {
        FrontEndUi.MarkChoice(Flag_Btn, index);
        Play_Button_Sound();
    }

    public void SaveFlag()
    {
        Prefs.SetInt(OnTimeKey, 1);
        StartRoutine(Wait(MainMenu_Panel, Flag_Panel));
        Play_Button_Sound();
        GameAnalytics.Event("Flag_Save");
    }

    /// <summary>The loading panel covers the menu for 9 scaled seconds, with its ad step, then swaps the pages.</summary>
    IEnumerator Wait(SceneObject? Panel_active, SceneObject? Panel_inactive)
    {
        FrontEndUi.Show(Loading_Panel, true);
        Banner_Interstitial_AD();
        yield return new WaitSeconds(LoadingSeconds);
        FrontEndUi.Show(Panel_active, true);
        FrontEndUi.Show(Panel_inactive, false);
        FrontEndUi.Show(Loading_Panel, false);
    }

    // --- Settings -------------------------------------------------------------------------------------------

    public void InitSetting() => GameSettings.Restore(SoundSlider, PlayVolume, ChangeGraphics, ChangeControls);

    void PlayVolume(float volume)
    {
        if (BgSound.Alive()) BgSound!.Volume = volume;
    }

    /// <summary>Only stored and marked: nothing applies a graphics choice.</summary>
    public void ChangeGraphics(int index)
    {
        GameSettings.StoreGraphics(index);
        FrontEndUi.MarkChoice(Graphicsbtn, index);
        Play_Button_Sound();
    }

    /// <summary>Only stored and marked: gameplay applies the scheme when its scene starts.</summary>
    public void ChangeControls(int index)
    {
        GameSettings.StoreControls(index);
        FrontEndUi.MarkChoice(Controlsbtn, index);
        Play_Button_Sound();
    }

    public void ChangeVolume()
    {
        if (!SoundSlider.Alive()) return;
        GameSettings.StoreVolume(SoundSlider!.Value);
        PlayVolume(SoundSlider.Value);
    }

    public void OpenSetting()
    {
        InitSetting();
        FrontEndUi.Show(Setting_Panel, true);
        Play_Button_Sound();
    }

    public void CloseSetting()
    {
        FrontEndUi.Show(Setting_Panel, false);
        Play_Button_Sound();
    }

    public void Play_Button_Sound() => FrontEndUi.Play(Button_Sound);

    // --- Exit and links -------------------------------------------------------------------------------------

    public void Exit()
    {
        Play_Button_Sound();
        FrontEndUi.Show(Exit_Panel, true);
    }

    public void Yes()
    {
        Play_Button_Sound();
        Platform.App.Quit();
    }

    public void No()
    {
        Play_Button_Sound();
        FrontEndUi.Show(Exit_Panel, false);
    }

    public void RateUs()
    {
        Play_Button_Sound();
        Platform.Links.OpenUrl(StorePageAddress + Platform.App.Identifier);
    }

    public void MoreGames()
    {
        Play_Button_Sound();
        Platform.Links.OpenUrl(MoreGamesAddress);
    }

    public void Privacy()
    {
        Play_Button_Sound();
        Platform.Links.OpenUrl(PrivacyAddress);
    }
}
