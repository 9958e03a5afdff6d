/*
 * Builds the daily reward and congratulation windows and wires them to a new RewardManager, which
 * receives the coins, the slots, the claimed marks and the buttons. BuildDailyReward returns that
 * manager so that Build can bind the main page's button to its panel. The MenuManager only lends
 * the coin label field, the click handler and the click sound, so its Button_Sound must already be
 * set. Slots, marks and coins share one index, with day 1 at index 0.
 */
using System.Globalization;
using System.Numerics;
using CityDrift.Engine;
using static CityDrift.Game.Scenes.FrontEndWidgets;
using CityDrift.Game.Assets;
using CityDrift.Game.FrontEnd;

namespace CityDrift.Game.Scenes;

/// <summary>The daily reward panel of "MainMenu": seven day slots with their coins, the claim button, the countdown and the congratulation panel.</summary>
public static partial class MainMenuScene
{
    /// <summary>Coins of each day of the week's cycle.</summary>
    public static readonly int[] DailyCoins = { 100, 200, 300, 500, 800, 1200, 2000 };

    /// <summary>
    /// Both windows are created hidden on the same canvas as siblings, so either can be shown
    /// without the other.
    /// </summary>
    static RewardManager BuildDailyReward(Transform canvas, MenuManager mm)
    {
        var rm = new SceneObject("RewardManager").AddComponent<RewardManager>();
        // The manager gets its own copy, because readonly protects only the reference: writing to
        // a shared array would change the public table as well.
        rm.rewardCoins = (int[])DailyCoins.Clone();

        var w = Window(canvas, "DailyReward_Panel", new(1640, 760));
        Label(w, "Title", "DAILY REWARD", new(0.5f, 1), new(0, -30), new(1000, 90), 64).Bold = true;
        mm.DailyReward_Coins_text = Coins(w, "DailyReward_Coins_text", new(1, 1), new(-40, -30));
        // Btn demands a handler, so the click sound serves for now. Closer replaces it further
        // down, once the panel it has to close is known.
        var close = Btn(w, "Close", "X", new(0, 1), new(30, -30), new(90, 90), Red, mm, nameof(MenuManager.Play_Button_Sound));

        var slots = new SceneObject[RewardManager.Days];
        var marks = new SceneObject[RewardManager.Days];
        // DailyCoins needs at least RewardManager.Days entries, or the read below throws.
        for (int i = 0; i < RewardManager.Days; i++)
        {
            string day = "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture);
            string coins = DailyCoins[i].ToString(CultureInfo.InvariantCulture);
            // Slots are 195 wide and 215 apart, which leaves gaps of 20. Subtracting 3 centres
            // seven of them: day 1 at -645, day 4 at 0, day 7 at 645. Another number of days needs
            // another middle.
            var slot = Img(w, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), new(0.5f, 0.5f), new((i - 3) * 215, 30), new(195, 280),
                new Color(0.75f, 0.78f, 0.85f, 1f), HudSprites.RoundedRect);
            // Both faces show the same day and coins and fill the whole slot; only ink and
            // background differ. Lighting a day thus means switching Highlight on, with no text to
            // update.
            var plain = Group(slot.Transform, "Plain", new(0.5f, 0.5f), Vector2.Zero, new(195, 280));
            SlotFace(plain.Transform, day, coins, Color.White);
            var lit = Img(slot.Transform, "Highlight", new(0.5f, 0.5f), Vector2.Zero, new(195, 280), Gold, HudSprites.RoundedRect);
            // This button starts without any call, so a press on a lit slot does nothing until a
            // handler is bound.
            lit.SceneObject.AddComponent<Button>().TargetGraphic = lit;
            SlotFace(lit.Transform, day, coins, new Color(0.1f, 0.1f, 0.1f));
            lit.SceneObject.SetActive(false);
            var mark = Label(slot.Transform, "Claimed", "CLAIMED", new(0.5f, 0), new(0, 16), new(185, 44), 28, color: Green.WithAlpha(1f));
            mark.Bold = true;
            mark.SceneObject.SetActive(false);
            slots[i] = slot.SceneObject;
            marks[i] = mark.SceneObject;
        }
        rm.rewardSlots = slots;
        rm.rewardClaim = marks;

        rm.claimButton = Btn(w, "Claim", "CLAIM", new(0.5f, 0), new(0, 50), new(360, 110), Green, mm, nameof(MenuManager.Play_Button_Sound));
        rm.claimButton.OnClick.Calls.Clear(); // the reward binds its own claim when it highlights a day
        Btn(w, "Reload", "REFRESH", new(0.5f, 0), new(-440, 60), new(260, 90), Blue, rm, nameof(RewardManager.ReloadReward));
        var taken = Group(w, "Rewardalreadyclaim", new(0.5f, 0), new(0, 180), new(1000, 70));
        Label(taken.Transform, "Text", "Next reward in", new(0.5f, 0.5f), new(-120, 0), new(420, 70), 38, TextAnchor.MiddleRight);
        var countdown = new SceneObject("Cooldown", taken.Transform);
        countdown.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(250, 0), new(260, 70)); // clear of the caption
        var text = countdown.AddComponent<MeshText>();
        text.FontSize = 46;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Gold;
        text.Bold = true;
        // The countdown and the group around it are both off, so both have to be switched on
        // before the time can be seen.
        countdown.SetActive(false);
        taken.SetActive(false);
        rm.Rewardalreadyclaim = taken;
        rm.cooldownText = text;
        rm.dailyRewardPanel = PageOf(w);
        // Comes after dailyRewardPanel is set, since the switch stores the panel it is given at
        // this moment.
        Closer(close.SceneObject, rm.dailyRewardPanel, mm);

        var c = Window(canvas, "Congrats_Panel", new(900, 480));
        Label(c, "Title", "CONGRATULATIONS!", new(0.5f, 1), new(0, -50), new(840, 90), 64, color: Gold).Bold = true;
        Label(c, "Text", "Your daily coins are in. Watch a video to get them twice.", new(0.5f, 1), new(0, -160), new(800, 110), 38);
        Btn(c, "Collect", "COLLECT", new(0.5f, 0), new(-290, 50), new(260, 110), Green, rm, nameof(RewardManager.CloseCongratsPanel));
        // Kept as a SceneObject, so the video button can be hidden on its own while COLLECT and 2X
        // stay.
        rm.Rewardbtn = Btn(c, "Double", "2X VIDEO", new(0.5f, 0), new(0, 50), new(260, 110), Blue, rm, nameof(RewardManager.RewardDouble)).SceneObject;
        Btn(c, "Double2x", "2X", new(0.5f, 0), new(290, 50), new(260, 110), Gold, rm, nameof(RewardManager.DailyReward2x));
        rm.congratsPanel = PageOf(c);
        return rm;
    }

    /// <summary>
    /// Called twice for each slot, once for each face. The coin ignores presses so that they reach
    /// the highlighted face's button.
    /// </summary>
    static void SlotFace(Transform face, string day, string coins, Color ink)
    {
        Label(face, "Day", day, new(0.5f, 1), new(0, -14), new(185, 50), 34, color: ink).Bold = true;
        Img(face, "Coin", new(0.5f, 0.5f), new(0, 10), new(90, 90), Color.White, HudSprites.Coin).RaycastTarget = false;
        Label(face, "Coins", coins, new(0.5f, 0), new(0, 60), new(185, 50), 38, color: ink);
    }
}
