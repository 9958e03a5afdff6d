/*
 * Assembles the menu scene in one pass, starting at Build, which the scene registry calls by name.
 * The MenuManager is created first; the builders then hang their pages on a canvas and write
 * panels, labels and buttons into it, so later steps can reach what earlier ones made. Buttons
 * that merely show or hide a panel are rebound through Opener and Closer, which attach a
 * PanelSwitch. Order matters: the shop and reward openers look up buttons on the main page, and
 * the ad step needs the exit, mode and settings panels.
 */
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Scenes.FrontEndWidgets;
using CityDrift.Game.Assets;
using CityDrift.Game.FrontEnd;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Scenes;

/// <summary>
/// "MainMenu": the showroom with the garage models and cameras, the main page, profile set-up, settings, exit, links,
/// the shop's coin offer, the garage screens, the mode panel, the daily reward and the loading panel. Every button
/// calls its handler by name. The canvases stack: the menu pages, the profile set-up over them, the daily reward over
/// that, and the loading panel over everything.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// GameScenes registers Build under this name, so it is also the key by which the scene is
    /// found.
    /// </summary>
    public const string SceneName = "MainMenu";
    public const string MenuCanvas = "Canvas", ProfileCanvas = "ProfileCanvas", RewardCanvas = "RewardCanvas", LoadingCanvas = "LoadingCanvas";

    /// <summary>Link settings. The store page takes the application identifier straight after the prefix.</summary>
    public const string StorePageAddress = "https://store.example.com/apps/details?id=";
    public const string MoreGamesAddress = "https://store.example.com/developer?id=CityDrift+Studio";
    public const string PrivacyAddress = "https://citydrift.example.com/privacy";

    /// <summary>
    /// The sounds come before the pages because Bind copies Button_Sound into each switch. The main
    /// page precedes the shop and the reward opener, which search it, and the ad panels come after
    /// the pages they attach to. Moving a step up can leave a field null where the code insists on
    /// a value.
    /// </summary>
    public static void Build()
    {
        var mm = new SceneObject("MenuManager").AddComponent<MenuManager>();
        mm.StorePageAddress = StorePageAddress;
        mm.MoreGamesAddress = MoreGamesAddress;
        mm.PrivacyAddress = PrivacyAddress;
        // Each sound gets a child object under the manager. Only the background music loops and
        // starts by itself; the other three wait to be played.
        mm.Button_Sound = Sound(mm.SceneObject, "ButtonSound", HudSounds.Click, loop: false);
        mm.PurchaseSound = Sound(mm.SceneObject, "PurchaseSound", HudSounds.CoinPick, loop: false);
        mm.NoCoinsSound = Sound(mm.SceneObject, "NoCoinsSound", MenuArt.NoCoins, loop: false);
        mm.BgSound = Sound(mm.SceneObject, "BgSound", MusicLoops.TrackOne, loop: true, playOnAwake: true);

        BuildShowroom(mm);
        var menu = Canvas.Create(MenuCanvas, 0).Transform;
        BuildMainPage(menu, mm);
        BuildGarageScreens(menu, mm);
        BuildSettings(menu, mm);
        BuildExit(menu, mm);
        BuildShop(menu, mm);
        // The orders 10, 20 and 30 leave room for a canvas in between, and all stay below the 100
        // of the no-internet canvas, which must cover them.
        BuildProfile(Canvas.Create(ProfileCanvas, 10).Transform, mm);
        var reward = BuildDailyReward(Canvas.Create(RewardCanvas, 20).Transform, mm);
        BuildLoading(Canvas.Create(LoadingCanvas, 30).Transform, mm);
        // Runs only now because it reads Exit_Panel, Modes_Panel and Setting_Panel, which the
        // builders above fill in.
        BuildAdPanels(menu, mm);
        SaveNotice.AddOverMenu();
        // The main page opens the daily reward panel whatever its state.
        Opener(mm.MainMenu_Panel!.Transform.Find("DailyReward")!.SceneObject, reward.dailyRewardPanel, mm);
    }

    /// <summary>
    /// The ad layer's parts of the menu: the cash screen (hidden; no menu page opens it), the medium rectangle while
    /// the exit dialog or the mode panel is up, and an interstitial behind the settings' close button.
    /// </summary>
    static void BuildAdPanels(Transform menu, MenuManager mm)
    {
        AdsUiSceneParts.AddToMenu(menu);
        AdsUiSceneParts.AttachMrec(mm.Exit_Panel!);
        AdsUiSceneParts.AttachMediumBannerHandler(mm.Modes_Panel!);
        // The path relies on names given elsewhere: Window always calls its box "Window", and
        // BuildSettings calls the button "Close". Renaming either makes Find come back empty and
        // stops the build here.
        AdsUiSceneParts.AttachInterstitialButton(mm.Setting_Panel!.Transform.Find("Window/Close")!.GetComponent<Button>()!);
    }

    /// <summary>
    /// The one menu page built visible; the others start hidden. Its "Shop" and "DailyReward"
    /// buttons are later looked up by object name, so those two names must stay.
    /// </summary>
    static void BuildMainPage(Transform menu, MenuManager mm)
    {
        var page = Page(menu, "MainMenu_Panel").Transform;
        mm.MainMenu_Panel = page.SceneObject;

        // The first avatar and the name "Player" are only starting values, and both targets are
        // stored in the manager so that it can replace them.
        var pic = Img(page, "MenuProfilePic", new(0, 1), new(40, -120), new(130, 130), Color.White, MenuArt.Avatar(0));
        pic.RaycastTarget = false;
        mm.MenuProfilePic = pic;
        mm.MenuName = Label(page, "MenuName", "Player", new(0, 1), new(190, -145), new(600, 80), 52, TextAnchor.MiddleLeft);
        var title = Label(page, "Title", "CITY DRIFT", new(0, 1), new(50, -260), new(900, 130), 100, TextAnchor.MiddleLeft, Gold);
        title.Bold = true;

        mm.MainMenu_Coins_text = Coins(page, "MainMenu_Coins_text", new(1, 1), new(-40, -120));
        // The top row sits below the two small banners. The shop and reward buttons are bound to their panels once those exist.
        Btn(page, "Shop", "SHOP", new(1, 1), new(-40, -230), new(320, 90), Gold.WithAlpha(0.9f), mm, nameof(MenuManager.Play_Button_Sound));
        Btn(page, "DailyReward", "DAILY REWARD", new(1, 1), new(-40, -340), new(320, 90), Blue, mm, nameof(MenuManager.Play_Button_Sound));

        // Each row holds the object name, the caption, the manager's handler and the colour. Using
        // nameof means that a renamed handler breaks the compilation and not the button.
        var col = new (string name, string label, string op, Color color)[]
        {
            ("Play", "PLAY", nameof(MenuManager.Play), Green),
            ("Settings", "SETTINGS", nameof(MenuManager.OpenSetting), Blue),
            ("RateUs", "RATE US", nameof(MenuManager.RateUs), Blue),
            ("MoreGames", "MORE GAMES", nameof(MenuManager.MoreGames), Blue),
            ("Privacy", "PRIVACY POLICY", nameof(MenuManager.Privacy), Blue),
            ("Exit", "EXIT", nameof(MenuManager.Exit), Red),
        };
        // PLAY sits at 90, SETTINGS at -40, and each further button 100 lower, down to EXIT at
        // -440. The small buttons are 92 high, so 8 remains between them. A new row goes below the
        // others without further changes, but the first row always gets the big format.
        for (int i = 0; i < col.Length; i++)
        {
            var (name, label, op, color) = col[i];
            var size = i == 0 ? new Vector2(460, 130) : new Vector2(460, 92);
            float y = i == 0 ? 90 : -40 - (i - 1) * 100; // PLAY stands a little apart from the rest
            Btn(page, name, label, new(0, 0.5f), new(60, y), size, color, mm, op);
        }
    }

    /// <summary>
    /// Only the controls are built here: no slider value is set and no choice is marked, so the
    /// current settings have to be shown by the manager.
    /// </summary>
    static void BuildSettings(Transform menu, MenuManager mm)
    {
        var w = Window(menu, "Setting_Panel", new(1100, 700));
        Label(w, "Title", "SETTINGS", new(0.5f, 1), new(0, -30), new(1000, 80), 60).Bold = true;

        Label(w, "VolumeLabel", "MUSIC VOLUME", new(0, 1), new(60, -150), new(360, 70), 36, TextAnchor.MiddleLeft);
        mm.SoundSlider = UI.CreateSlider(w, "SoundSlider", new(0, 1), new(440, -168), new(560, 36));
        mm.SoundSlider.OnValueChanged.AddCall(mm, nameof(MenuManager.ChangeVolume));

        Label(w, "GraphicsLabel", "GRAPHICS", new(0, 1), new(60, -270), new(360, 70), 36, TextAnchor.MiddleLeft);
        // The position in the list is both the array index and the argument sent to
        // ChangeGraphics: LOW 0, MEDIUM 1, HIGH 2. Reordering the captions therefore changes what
        // each button means. The buttons start at 440, 635 and 830, with gaps of 20.
        mm.Graphicsbtn = new[] { "LOW", "MEDIUM", "HIGH" }
            .Select((name, i) => Choice(w, "Graphics" + i, name, new(0, 1), new(440 + i * 195, -265), new(175, 80), mm, nameof(MenuManager.ChangeGraphics), i))
            .ToArray();

        Label(w, "ControlsLabel", "STEERING", new(0, 1), new(60, -390), new(360, 70), 36, TextAnchor.MiddleLeft);
        // The same scheme for steering: BUTTONS sends 0 and WHEEL sends 1.
        mm.Controlsbtn = new[] { "BUTTONS", "WHEEL" }
            .Select((name, i) => Choice(w, "Controls" + i, name, new(0, 1), new(440 + i * 290, -385), new(270, 80), mm, nameof(MenuManager.ChangeControls), i))
            .ToArray();

        Btn(w, "Close", "CLOSE", new(0.5f, 0), new(0, 40), new(300, 100), Blue, mm, nameof(MenuManager.CloseSetting));
        // The page is stored and not the box, so that hiding it takes the dimmer away too.
        mm.Setting_Panel = PageOf(w);
    }

    static void BuildExit(Transform menu, MenuManager mm)
    {
        var w = Window(menu, "Exit_Panel", new(800, 420));
        Label(w, "Title", "LEAVE THE CITY?", new(0.5f, 1), new(0, -50), new(740, 90), 60).Bold = true;
        Label(w, "Text", "Do you really want to quit?", new(0.5f, 1), new(0, -150), new(740, 70), 40);
        Btn(w, "Yes", "YES", new(0.5f, 0), new(-170, 50), new(280, 100), Red, mm, nameof(MenuManager.Yes));
        Btn(w, "No", "NO", new(0.5f, 0), new(170, 50), new(280, 100), Green, mm, nameof(MenuManager.No));
        mm.Exit_Panel = PageOf(w);
    }

    /// <summary>
    /// Must run after BuildMainPage, whose "Shop" button it looks up. The panel itself isn't stored
    /// in the manager: the two PanelSwitch components are what hold it.
    /// </summary>
    static void BuildShop(Transform menu, MenuManager mm)
    {
        var w = Window(menu, "Shop_Panel", new(900, 520));
        Label(w, "Title", "SHOP", new(0.5f, 1), new(0, -40), new(840, 90), 64).Bold = true;
        mm.Store_Coins_text = Coins(w, "Store_Coins_text", new(1, 1), new(-40, -40));
        Img(w, "Coin", new(0.5f, 0.5f), new(-250, 10), new(150, 150), Color.White, HudSprites.Coin).RaycastTarget = false;
        // The amount is read from MenuManager.RewardedCoins, so the offer follows that constant
        // and needs no separate edit.
        Label(w, "Offer", "+" + MenuManager.RewardedCoins + " coins", new(0.5f, 0.5f), new(80, 10), new(460, 100), 60, TextAnchor.MiddleLeft, Gold);
        Btn(w, "RewardCoins", "WATCH A VIDEO", new(0.5f, 0), new(-170, 50), new(400, 100), Green, mm, nameof(MenuManager.RewardCoins));
        var close = Btn(w, "Close", "CLOSE", new(0.5f, 0), new(230, 50), new(260, 100), Blue, mm, nameof(MenuManager.Play_Button_Sound));
        var shop = PageOf(w);
        // Closer and Opener drop the click handler that the two buttons were given at first; the
        // switch brings its own click sound.
        Closer(close.SceneObject, shop, mm);
        Opener(mm.MainMenu_Panel!.Transform.Find("Shop")!.SceneObject, shop, mm);
    }

    /// <summary>Rebinds a button to open <paramref name="panel"/>, with the click sound.</summary>
    static PanelSwitch Opener(SceneObject button, SceneObject? panel, MenuManager mm) => Bind(button, panel, mm, nameof(PanelSwitch.Open));

    /// <summary>
    /// The counterpart of Opener: the same rebinding, but the press hides the panel.
    /// </summary>
    static PanelSwitch Closer(SceneObject button, SceneObject? panel, MenuManager mm) => Bind(button, panel, mm, nameof(PanelSwitch.Close));

    /// <summary>
    /// Makes a button work one panel. The object must already have a Button, or the lookup fails.
    /// Call it once for each button: a second call adds another PanelSwitch, and the button then
    /// uses only the newest.
    /// </summary>
    static PanelSwitch Bind(SceneObject button, SceneObject? panel, MenuManager mm, string op)
    {
        var s = button.AddComponent<PanelSwitch>();
        s.panel = panel;
        s.clickSound = mm.Button_Sound;
        var b = button.GetComponent<Button>()!;
        // Without clearing, the call given at creation would remain and run beside the new one.
        // The shop button, for example, starts with Play_Button_Sound and ends with
        // PanelSwitch.Open alone.
        b.OnClick.Calls.Clear();
        b.OnClick.AddCall(s, op);
        return s;
    }

    /// <summary>
    /// Builds the two profile steps, avatar with name and age and then the flag, as separate hidden
    /// windows on one canvas.
    /// </summary>
    static void BuildProfile(Transform canvas, MenuManager mm)
    {
        var w = Window(canvas, "Avatar_Panel", new(1300, 820));
        Label(w, "Title", "CREATE YOUR PROFILE", new(0.5f, 1), new(0, -30), new(1200, 90), 60).Bold = true;
        // The sprites are fetched once, and the large picture and the small buttons share them.
        // Index 0 is read straight after, so there must be at least one avatar.
        mm.Avatar_img = Enumerable.Range(0, MenuArt.AvatarCount).Select(MenuArt.Avatar).ToArray();
        var big = Img(w, "Avatar_Pic", new(0, 1), new(70, -150), new(340, 340), Color.White, mm.Avatar_img[0]);
        big.RaycastTarget = false;
        mm.Avatar_Pic = big;
        // Button i sends i to ChangeProfilePic, the same index its picture has in Avatar_img. The
        // label is empty because Choice draws the picture in place of text. At 80 wide and 90
        // apart, the gaps are 10.
        mm.Avatar_Btn = Enumerable.Range(0, MenuArt.AvatarCount)
            .Select(i => Choice(w, "Avatar" + i, "", new(0, 1), new(70 + i * 90, -520), new(80, 80), mm, nameof(MenuManager.ChangeProfilePic), i, mm.Avatar_img[i]))
            .ToArray();
        Label(w, "NameLabel", "NAME", new(0, 1), new(500, -160), new(300, 60), 36, TextAnchor.MiddleLeft);
        mm.EnterName = UI.CreateInputField(w, "EnterName", "Your name", new(0, 1), new(500, -230), new(700, 90));
        mm.EnterName.CharacterLimit = 16;
        mm.EnterName.OnEndEdit.AddCall(mm, nameof(MenuManager.SetName));
        Label(w, "AgeLabel", "AGE", new(0, 1), new(500, -350), new(300, 60), 36, TextAnchor.MiddleLeft);
        mm.EnterAge = UI.CreateInputField(w, "EnterAge", "Your age", new(0, 1), new(500, -420), new(300, 90));
        // Digits only and at most three of them, so the field holds either nothing or a number up
        // to 999. The name field above accepts 16 characters.
        mm.EnterAge.ContentType = InputContentType.Digits;
        mm.EnterAge.CharacterLimit = 3;
        mm.EnterAge.OnEndEdit.AddCall(mm, nameof(MenuManager.SetAge));
        Btn(w, "Next", "NEXT", new(0.5f, 0), new(0, 50), new(320, 100), Green, mm, nameof(MenuManager.SaveAvatar));
        mm.Avatar_Panel = PageOf(w);

        var f = Window(canvas, "Flag_Panel", new(1200, 700));
        Label(f, "Title", "CHOOSE YOUR FLAG", new(0.5f, 1), new(0, -30), new(1100, 90), 60).Bold = true;
        // Three columns at -400, 0 and 400 in two rows: flag 4 lands at (0, -90). The grid holds
        // six flags; a seventh would fall on the same place as index 3.
        mm.Flag_Btn = Enumerable.Range(0, MenuArt.FlagCount)
            .Select(i => Choice(f, "Flag" + i, "", new(0.5f, 0.5f), new(-400 + (i % 3) * 400, i < 3 ? 110 : -90), new(300, 170), mm,
                nameof(MenuManager.ChangeFlagPic), i, MenuArt.Flag(i)))
            .ToArray();
        Btn(f, "Save", "SAVE", new(0.5f, 0), new(0, 40), new(320, 100), Green, mm, nameof(MenuManager.SaveFlag));
        mm.Flag_Panel = PageOf(f);
    }

    /// <summary>
    /// The page is opaque and, having a colour, takes every press aimed behind it, so the menu
    /// can't be used while it is up. It stays hidden until something activates Loading_Panel.
    /// </summary>
    static void BuildLoading(Transform canvas, MenuManager mm)
    {
        var page = Page(canvas, "Loading_Panel", new Color(0.04f, 0.05f, 0.08f, 1f), on: false);
        Label(page.Transform, "Title", "LOADING", new(0.5f, 0.5f), new(0, 160), new(900, 130), 96, color: Gold).Bold = true;
        var track = Img(page.Transform, "Track", new(0.5f, 0.5f), new(0, 0), new(1000, 50), new Color(0.15f, 0.16f, 0.2f, 1f));
        track.RaycastTarget = false;
        // Exactly as large as the track, so a fill of 1 covers it completely. The first look is a
        // start; the whole set goes to LoadingScreen below.
        var bar = Img(track.Transform, "LoadingImg", new(0.5f, 0.5f), Vector2.Zero, new(1000, 50), Color.White, MenuArt.LoadingLooks[0]);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        var percent = Label(page.Transform, "LoadingText", "0%", new(0.5f, 0.5f), new(0, -90), new(400, 80), 52);
        Label(page.Transform, "Tip", "Tip: hold the handbrake through a turn to start a drift.", new(0.5f, 0), new(0, 120), new(1600, 70), 40,
            color: Grey.WithAlpha(1f));
        var ls = page.AddComponent<LoadingScreen>();
        ls.LoadingText = percent;
        ls.LoadingImg = bar;
        ls.LoadingSprite = MenuArt.LoadingLooks;
        // Both components work on the same bar image. The duration comes from
        // MenuManager.LoadingSeconds, so changing the time there changes the bar with it.
        var fill = page.AddComponent<FillOverTime>();
        fill.image = bar;
        fill.seconds = MenuManager.LoadingSeconds;
        mm.Loading_Panel = page;
    }
}
