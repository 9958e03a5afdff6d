/*
 * Builds the HUD as a tree of scene objects under two canvases and returns a Hud holding
 * references to the parts that change later. BuildHud makes the lower canvas with its gauges, foot
 * controls and driving controls, tags those with key badges, then makes the panel canvas for the
 * phone, offers and windows. The builders share one Hud and fill its fields as they go, so their
 * order matters: badges need the controls, and panels need the second canvas. Input leaves through
 * handler names bound to the GameManager passed in. Parts that depend on game state are built
 * complete and then switched off.
 */
using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;
using CityDrift.Game.Gameplay;

namespace CityDrift.Game.Scenes;

/// <summary>
/// The HUD of "NewDrift": the on-foot and driving controls, the gauges and labels, the phone, the offer panels and
/// every panel of pause, settings, fuel, mission results, water and loading. Buttons call the gameplay controller's
/// handlers by name; held controls pass true on press and false on release.
/// </summary>
public static partial class NewDriftScene
{
    /// <summary>
    /// Names of the two canvases BuildHud creates, the HUD at order 0 and the panels at order 10,
    /// so that windows lie over the controls.
    /// </summary>
    public const string HudName = "HUD", PanelsName = "Panels";

    /// <summary>
    /// These tints are translucent for use as backgrounds. Where text or a window must be solid,
    /// the call site raises the alpha with WithAlpha(1f).
    /// </summary>
    static readonly Color Dark = new(0.08f, 0.09f, 0.12f, 0.88f), Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Blue = new(0.2f, 0.5f, 0.95f, 0.85f), Green = new(0.2f, 0.7f, 0.35f, 0.9f), Red = new(0.85f, 0.25f, 0.2f, 0.9f);
    static readonly Color Grey = new(0.85f, 0.87f, 0.9f, 0.55f), Gold = new(1f, 0.82f, 0.25f);

    /// <summary>
    /// The fields start as null or empty and are set by the builders, so one may be read only after
    /// its builder has run. BuildHud returns the object once they are filled.
    /// </summary>
    sealed class Hud
    {
        public Transform Canvas = null!, Panels = null!;
        public FixedJoystick Joystick = null!;
        /// <summary>
        /// Index i stands at i times 45 degrees clockwise from straight up: 0 is up, 2 right, 4
        /// down, 6 left.
        /// </summary>
        public SceneObject[] JoystickKeys = Array.Empty<SceneObject>();
        public ButtonPressed Jump = null!, Run = null!;
        public SceneObject CharacterControls = null!, CarControls = null!, DoorEnter = null!, DoorExit = null!, PauseButton = null!;
        public SceneObject Race = null!, Brake = null!, Handbrake = null!, Nitro = null!, Left = null!, Right = null!;
        /// <summary>
        /// SteerControls holds the left and right buttons, while LeftRightControls holds the
        /// steering wheel. FuelGauge is the coloured fill, not the dark bar behind it.
        /// </summary>
        public SceneObject SteerControls = null!, LeftRightControls = null!, Wheel = null!, RampButton = null!, FuelGauge = null!;
        public Text NitroAdText = null!, Coins = null!, DriftText = null!, TotalDriftText = null!, SpeedText = null!, RewardText = null!;
        public SceneObject DriftIcon = null!, SpeedPanel = null!, NitroHint = null!, Timer = null!, DriftBox = null!;
        public Text TimerText = null!, MissionDriftText = null!, RequiredText = null!;
        public Transform CoinLayer = null!, CoinStart = null!, CoinEnd = null!;
        public SceneObject Phone = null!, MinimapFrame = null!, ResumeButton = null!;
        public Text TimeLeft = null!;
        /// <summary>
        /// Same order and length as OfferCars, so an index into one is valid for the other.
        /// </summary>
        public SceneObject[] Offers = Array.Empty<SceneObject>();
        /// <summary>
        /// For the windows built with a dimmer these are the dimmer objects, so switching one on or
        /// off takes its window along.
        /// </summary>
        public SceneObject Pause = null!, Settings = null!, FuelPanel = null!, Complete = null!, Failed = null!, Water = null!, Loading = null!;
        public Slider Volume = null!;
        /// <summary>
        /// These hold the choice buttons themselves. The selection mark is child 0 of each, and the
        /// array index is the number its handler receives.
        /// </summary>
        public SceneObject[] Graphics = Array.Empty<SceneObject>(), Controls = Array.Empty<SceneObject>();
        public SceneObject Track1Mark = null!, Track2Mark = null!;
    }

    /// <summary>
    /// Buttons are bound to this gm instance while they are being made, so it has to be the
    /// controller that will run the scene. Another call would build a second pair of canvases.
    /// </summary>
    static Hud BuildHud(GameManager gm)
    {
        var hud = new Hud();
        hud.Canvas = Canvas.Create(HudName, 0).Transform;
        // Placement arguments are anchor, offset and size, and the anchor also serves as the
        // pivot. For example (1, 1) with (-40, -135) puts an element's top right corner 40 left of
        // and 135 below the canvas's top right corner.
        var c = hud.Canvas;

        // Top bar: pause, drift count, coins, below the two small banners that stay on from the menu and above the phone.
        hud.PauseButton = Btn(c, "PauseButton", "II", new(0, 1), new(40, -130), new(100, 100), Grey, gm, nameof(GameManager.Pause)).SceneObject;
        Img(c, "DriftCountIcon", new(0, 1), new(165, -140), new(70, 70), Color.White, HudSprites.DriftMark);
        // Clear of a mission's timer on its right.
        hud.TotalDriftText = Label(c, "TotalDriftText", "0", new(0, 1), new(245, -130), new(170, 90), 56, TextAnchor.MiddleLeft);
        hud.CoinEnd = Img(c, "CoinIcon", new(1, 1), new(-40, -135), new(80, 80), Color.White, HudSprites.Coin).Transform;
        // Narrow enough to keep clear of a mission's drift box, wide enough for six digits.
        hud.Coins = Label(c, "Coins", "0", new(1, 1), new(-135, -130), new(250, 90), 60, TextAnchor.MiddleRight, Gold);
        hud.Coins.Bold = true;
        hud.Coins.SceneObject.AddComponent<Count2Target>();
        SaveNotice.Add(c);
        // Where the minimap camera draws: under the coins, held to the top right at any window shape.
        hud.MinimapFrame = Group(c, "MinimapFrame", new(1, 1), new(-38, -238), new(346, 237));

        hud.DriftIcon = Group(c, "DriftIcon", new(0.5f, 1), new(0, -30), new(340, 150));
        Img(hud.DriftIcon.Transform, "Mark", new(0.5f, 1), new(-110, 0), new(120, 120), Color.White, HudSprites.DriftMark);
        Label(hud.DriftIcon.Transform, "Label", "DRIFT!", new(0.5f, 1), new(60, -10), new(220, 100), 64, TextAnchor.MiddleLeft, new Color(1f, 0.6f, 0.15f)).Bold = true;
        // The angle shows under "DRIFT!", inside the icon's box and well above the speed gate panel, and hides with the icon.
        hud.DriftText = Label(hud.DriftIcon.Transform, "DriftText", "", new(0.5f, 1), new(60, -100), new(220, 50), 40, TextAnchor.MiddleLeft);
        // Switching off the group hides the mark, label and angle together, so later code needs to
        // toggle one object only.
        hud.DriftIcon.SetActive(false);

        hud.SpeedPanel = Group(c, "SpeedPanel", new(0.5f, 1), new(0, -270), new(460, 170), Dark);
        Label(hud.SpeedPanel.Transform, "Caption", "SPEED GATE", new(0.5f, 1), new(0, -10), new(440, 44), 34, color: Grey.WithAlpha(1f));
        hud.SpeedText = Label(hud.SpeedPanel.Transform, "SpeedText", "0", new(0.5f, 1), new(-70, -55), new(220, 100), 80);
        hud.RewardText = Label(hud.SpeedPanel.Transform, "RewardText", "", new(0.5f, 1), new(120, -60), new(180, 90), 60, color: Gold);
        hud.SpeedPanel.SetActive(false);

        // Above the car and below the speed gate panel, clear of the driving buttons on the right.
        hud.NitroHint = Group(c, "NitroHint", new(0.5f, 0), new(0, 540), new(460, 90), Dark);
        Label(hud.NitroHint.Transform, "Text", "NITRO! Hold the flame (N)", new(0.5f, 0.5f), Vector2.Zero, new(440, 80), 36, color: new Color(0.5f, 0.8f, 1f));
        hud.NitroHint.SetActive(false);

        // Mission timer and drift box, shared by the missions.
        hud.Timer = Group(c, "Timer", new(0.5f, 1), new(-420, -130), new(240, 100), Dark);
        Label(hud.Timer.Transform, "Caption", "TIME", new(0, 0.5f), new(15, 0), new(90, 60), 30, TextAnchor.MiddleLeft, Grey.WithAlpha(1f));
        hud.TimerText = Label(hud.Timer.Transform, "TimerText", "0", new(1, 0.5f), new(-15, 0), new(130, 90), 64, TextAnchor.MiddleRight);
        hud.Timer.SetActive(false);
        hud.DriftBox = Group(c, "DriftBox", new(0.5f, 1), new(420, -130), new(300, 100), Dark);
        Label(hud.DriftBox.Transform, "Caption", "DRIFTS", new(0, 0.5f), new(15, 0), new(120, 60), 30, TextAnchor.MiddleLeft, Grey.WithAlpha(1f));
        // The three parts are laid out from the box's right edge: required count at 15 to 75,
        // slash at 80 to 110, current count at 110 to 180. Widening one means shifting those to
        // its left.
        hud.MissionDriftText = Label(hud.DriftBox.Transform, "DriftText", "0", new(1, 0.5f), new(-110, 0), new(70, 90), 60, TextAnchor.MiddleRight);
        Label(hud.DriftBox.Transform, "Slash", "/", new(1, 0.5f), new(-80, 0), new(30, 90), 50);
        hud.RequiredText = Label(hud.DriftBox.Transform, "RequiredText", "0", new(1, 0.5f), new(-15, 0), new(60, 90), 50, TextAnchor.MiddleLeft);
        hud.DriftBox.SetActive(false);

        BuildFootControls(hud, gm);
        BuildDriveControls(hud, gm);

        // Made after the controls, so its children draw over them. The zero size is only a start
        // value, replaced by the stretch on the next line.
        hud.CoinLayer = Group(c, "CoinFlight", new(0, 0), Vector2.Zero, Vector2.Zero).Transform;
        hud.CoinLayer.GetComponent<RectTransform>()!.StretchFull();
        hud.CoinStart = Group(c, "CoinStart", new(0.5f, 0.5f), new(0, 120), new(10, 10)).Transform;

        // Has to follow both control builders, whose fields it reads. The resume button does not
        // exist yet at this point, so BuildPanels adds that badge itself.
        BadgeKeys(hud);

        // Must be set before the three builders below, which parent their objects to it.
        hud.Panels = Canvas.Create(PanelsName, 10).Transform;
        BuildPhone(hud, gm);
        BuildOffers(hud, gm);
        BuildPanels(hud, gm);
        return hud;
    }

    /// <summary>
    /// This group is left switched on while the driving group is switched off, so the HUD starts in
    /// its on-foot state.
    /// </summary>
    static void BuildFootControls(Hud hud, GameManager gm)
    {
        var foot = Group(hud.Canvas, "CharacterControls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The group must cover the canvas because its children are anchored to corners; at zero
        // size those corners would all fall on one point.
        foot.GetComponent<RectTransform>()!.StretchFull();
        hud.CharacterControls = foot;

        var disc = Sprite.Disc("JoystickDisc", 128);
        var ring = Img(foot.Transform, "Joystick", Vector2.Zero, new(110, 110), new(340, 340), new Color(1f, 1f, 1f, 0.28f), disc);
        // Eight invisible spots on the rim: a key press on one is a finger pushing the stick that way.
        hud.JoystickKeys = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            // Sine gives x and cosine gives y, so the angle runs clockwise from up: i = 0 gives
            // (0, 168), i = 1 about (119, 119), i = 2 gives (168, 0). The ring's radius is 170, so
            // a 4 wide spot centred at 168 just reaches the rim.
            float a = i * MathF.PI / 4f;
            var spot = Img(ring.Transform, "Key" + i, new(0.5f, 0.5f), new Vector2(MathF.Sin(a), MathF.Cos(a)) * 168f, new(4, 4),
                Color.White.WithAlpha(0f));
            hud.JoystickKeys[i] = spot.SceneObject;
        }
        var knob = Img(ring.Transform, "Handle", new(0.5f, 0.5f), Vector2.Zero, new(140, 140), new Color(1f, 1f, 1f, 0.75f), disc);
        knob.Rect.Pivot = new Vector2(0.5f, 0.5f);
        knob.Rect.AnchoredPosition = Vector2.Zero;
        // The joystick component sits on the ring, so the knob lets presses through to it;
        // otherwise a finger landing in the middle would hit the knob instead.
        knob.RaycastTarget = false;
        hud.Joystick = ring.SceneObject.AddComponent<FixedJoystick>();
        hud.Joystick.Handle = knob.Rect;

        // Unlike the controls made by Hold, these two get no handler. The Hud keeps the
        // ButtonPressed component itself, so that its state can be used from there.
        hud.Jump = Round(foot.Transform, "Jump", "JUMP", new(-110, 110), 200, new Color(0.2f, 0.6f, 0.95f, 0.7f)).AddComponent<ButtonPressed>();
        hud.Run = Round(foot.Transform, "Run", "RUN", new(-360, 90), 170, new Color(0.95f, 0.5f, 0.15f, 0.7f)).AddComponent<ButtonPressed>();

        // A child of the canvas rather than of the foot group, so it can be shown and hidden on
        // its own while the foot controls stay up.
        hud.DoorEnter = Btn(hud.Canvas, "DoorEnter", "GET IN", new(1, 0.5f), new(-120, -110), new(280, 120), Green, gm, nameof(GameManager.ActiveCar)).SceneObject;
        hud.DoorEnter.SetActive(false);
    }

    /// <summary>
    /// Anchored to the bottom right corner, so x offsets are negative. The label is as wide as the
    /// disc.
    /// </summary>
    static SceneObject Round(Transform parent, string name, string label, Vector2 at, float size, Color color)
    {
        var img = Img(parent, name, new(1, 0), at, new(size, size), color, Sprite.Disc("HoldDisc", 128));
        Label(img.Transform, "Label", label, new(0.5f, 0.5f), Vector2.Zero, new(size, 60), 40);
        return img.SceneObject;
    }

    /// <summary>
    /// Both steering schemes are built switched on and share the bottom left corner: the left
    /// button covers x 70 to 280 and the wheel 80 to 440. Only one of the two groups should be
    /// active at a time.
    /// </summary>
    static void BuildDriveControls(Hud hud, GameManager gm)
    {
        var car = Group(hud.Canvas, "CarControls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        car.GetComponent<RectTransform>()!.StretchFull();
        hud.CarControls = car;
        var t = car.Transform;

        // Button scheme: left and right.
        hud.SteerControls = Group(t, "SteerControls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hud.SteerControls.GetComponent<RectTransform>()!.StretchFull();
        hud.Left = Hold(hud.SteerControls.Transform, "Left", new(0, 0), new(70, 90), new(210, 210), Grey, HudSprites.Arrow(false), gm, nameof(GameManager.LeftButton));
        hud.Right = Hold(hud.SteerControls.Transform, "Right", new(0, 0), new(320, 90), new(210, 210), Grey, HudSprites.Arrow(true), gm, nameof(GameManager.RightButton));

        // Wheel scheme: the steering wheel.
        hud.LeftRightControls = Group(t, "LeftRightControls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hud.LeftRightControls.GetComponent<RectTransform>()!.StretchFull();
        var wheel = Img(hud.LeftRightControls.Transform, "SteeringWheel", new(0, 0), new(260, 250), new(360, 360), new Color(1f, 1f, 1f, 0.8f), HudSprites.SteeringWheel);
        // Img used the bottom left anchor as pivot. With the pivot in the middle, the wheel turns
        // about its hub, and (260, 250) now names its centre, so it covers x 80 to 440 and y 70 to
        // 430.
        wheel.Rect.Pivot = new Vector2(0.5f, 0.5f);
        wheel.Rect.AnchoredPosition = new Vector2(260, 250);
        wheel.SceneObject.AddComponent<SteeringWheel>();
        hud.Wheel = wheel.SceneObject;

        // One pedal drives two handlers: a press sends true to both RaceButton and FuelConsume and
        // a release sends false, so fuel use follows the throttle.
        hud.Race = Hold(t, "Race", new(1, 0), new(-90, 70), new(160, 240), new Color(0.3f, 0.85f, 0.4f, 0.85f), HudSprites.Pedal, gm, nameof(GameManager.RaceButton), nameof(GameManager.FuelConsume));
        hud.Brake = Hold(t, "Brake", new(1, 0), new(-290, 70), new(160, 200), new Color(0.95f, 0.35f, 0.3f, 0.85f), HudSprites.Pedal, gm, nameof(GameManager.BrakeButton));
        hud.Handbrake = Hold(t, "HandBrake", new(1, 0), new(-490, 70), new(190, 120), Grey, HudSprites.RoundedRect, gm, nameof(GameManager.HandBrakeButton));
        Label(hud.Handbrake.Transform, "Label", "HANDBRAKE", new(0.5f, 0.5f), Vector2.Zero, new(190, 60), 28, color: new Color(0.1f, 0.1f, 0.12f));
        hud.Nitro = Hold(t, "Nitro", new(1, 0), new(-110, 330), new(150, 180), new Color(1f, 1f, 1f, 0.9f), HudSprites.Flame, gm, nameof(GameManager.NitroButton));

        // The button's own label is empty because it shows two texts instead, a caption and the
        // count kept in NitroAdText.
        var ad = Btn(t, "NitroAd", "", new(1, 0), new(-290, 370), new(150, 120), new Color(0.2f, 0.35f, 0.7f, 0.85f), gm, nameof(GameManager.NitroAd));
        Label(ad.Transform, "Caption", "NITRO AD", new(0.5f, 1), new(0, -6), new(150, 36), 26);
        hud.NitroAdText = Label(ad.Transform, "Count", "5", new(0.5f, 0), new(0, 8), new(150, 70), 52);

        hud.RampButton = Btn(t, "RampButon", "RAMP", new(1, 0), new(-470, 370), new(160, 120), new Color(0.95f, 0.75f, 0.15f, 0.9f), gm, nameof(GameManager.PlaceRamp)).SceneObject;
        // Under the minimap, above the nitro flame.
        Btn(t, "Reset", "RESET", new(1, 1), new(-40, -485), new(170, 70), Grey, gm, nameof(GameManager.ResteButton));
        Btn(t, "ChangeCar", "CAR >", new(1, 1), new(-230, -485), new(170, 70), Grey, gm, nameof(GameManager.CaneCAr));

        // Fuel gauge: a dark bar, the fill showing the level, and the pump.
        var gauge = Img(t, "FuelGauge", new(0, 1), new(130, -260), new(360, 50), Dark, HudSprites.RoundedRect);
        // The fill is 12 smaller than the bar in both directions, which leaves a rim of 6 on each
        // side: 360 - 348 - 6 = 6 across and (50 - 38) / 2 = 6 down.
        var fill = Img(gauge.Transform, "Fill", new(0, 0.5f), new(6, 0), new(348, 38), new Color(0.95f, 0.65f, 0.15f), HudSprites.RoundedRect);
        // A filled image shows a fraction of itself from one side, so the level can change without
        // squeezing the rounded ends or resizing the rectangle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        Img(t, "FuelIcon", new(0, 1), new(50, -250), new(70, 70), Color.White, HudSprites.FuelPump);
        hud.FuelGauge = fill.SceneObject;

        car.SetActive(false);

        // Kept outside the car group, so it can hide while the driving controls remain usable, as
        // it does when the phone rings.
        hud.DoorExit = Btn(hud.Canvas, "DoorExit", "GET OUT", new(0, 0.5f), new(40, 40), new(260, 110), Red, gm, nameof(GameManager.InactiveCar)).SceneObject;
        hud.DoorExit.SetActive(false);
    }

    static void BuildPhone(Hud hud, GameManager gm)
    {
        // On the left, where the get-out button stands (it hides while the phone rings), between the fuel gauge
        // above and the steering buttons below.
        var phone = Img(hud.Panels, "Phone", new(0, 0.5f), new(40, -5), new(360, 450), new Color(0.06f, 0.06f, 0.08f, 0.96f), HudSprites.Panel);
        // Its first child carries the mission's picture.
        Img(phone.Transform, "Picture", new(0.5f, 1), new(0, -20), new(310, 186), Color.White);
        Label(phone.Transform, "Caller", "Incoming mission...", new(0.5f, 1), new(0, -212), new(340, 44), 32);
        hud.TimeLeft = Label(phone.Transform, "TimeLeft", "5", new(0.5f, 1), new(0, -258), new(200, 76), 66, color: Gold);
        // The countdown has its own switch: turning the phone on does not show it, and it must be
        // activated separately.
        hud.TimeLeft.SceneObject.SetActive(false);
        // The two buttons cover -162.5 to -7.5 and 7.5 to 162.5 from the phone's centre, a gap of
        // 15 that keeps a thumb from hitting both.
        Btn(phone.Transform, "Accept", "ACCEPT", new(0.5f, 0), new(-85, 20), new(155, 86), Green, gm, nameof(GameManager.AcceptMobile));
        Btn(phone.Transform, "Decline", "DECLINE", new(0.5f, 0), new(85, 20), new(155, 86), Red, gm, nameof(GameManager.DisableMobile));
        phone.SceneObject.SetActive(false);
        hud.Phone = phone.SceneObject;
    }

    static void BuildOffers(Hud hud, GameManager gm)
    {
        // Select runs lazily and has the side effect of creating panels, so the ToArray at the end
        // matters: it builds them once, while enumerating the bare query again would build another
        // set.
        hud.Offers = OfferCars.Select((model, i) =>
        {
            // Without the dimmer the host has no image, so the game stays visible and presses
            // beside the window still reach the controls.
            var w = Window(hud.Panels, "OfferPanel" + i, new(760, 440), dim: false);
            Label(w, "Title", "SPECIAL OFFER", new(0.5f, 1), new(0, -30), new(700, 70), 54, color: Gold).Bold = true;
            Img(w, "Paint", new(0.5f, 1), new(-230, -130), new(120, 80), model.Paint, HudSprites.RoundedRect);
            // Removes the text "Offer" wherever it occurs in the model's name, matching case, and
            // shows what is left.
            Label(w, "Car", model.Name.Replace("Offer", ""), new(0.5f, 1), new(80, -130), new(420, 80), 56, TextAnchor.MiddleLeft);
            Label(w, "Text", "Drive it now, free for this ride!", new(0.5f, 1), new(0, -230), new(700, 60), 36);
            Btn(w, "Accept", "DRIVE IT", new(0.5f, 0), new(-140, 40), new(230, 100), Green, gm, nameof(GameManager.AcceptOfferPanel));
            Btn(w, "Decline", "NO THANKS", new(0.5f, 0), new(140, 40), new(230, 100), Red, gm, nameof(GameManager.DisableOfferPanel));
            // Here the window itself is stored and switched off, not its host as Root does. The
            // empty host stays active, so activating the stored object is enough to show the
            // offer.
            var panel = w.SceneObject;
            panel.SetActive(false);
            return panel;
        }).ToArray();
    }

    /// <summary>
    /// Each dimmed window follows one pattern: Window returns the inner panel to fill, then Root
    /// hides the whole and gives the object to store. Creation order also sets what covers what.
    /// </summary>
    static void BuildPanels(Hud hud, GameManager gm)
    {
        var p = hud.Panels;
        var fuel = Window(p, "FuelFill_Panel", new(700, 380));
        Label(fuel, "Title", "OUT OF FUEL", new(0.5f, 1), new(0, -40), new(640, 80), 60, color: Red.WithAlpha(1f)).Bold = true;
        Img(fuel, "Pump", new(0.5f, 1), new(0, -140), new(100, 100), Color.White, HudSprites.FuelPump);
        Btn(fuel, "Refuel", "REFUEL", new(0.5f, 0), new(0, 40), new(260, 100), Green, gm, nameof(GameManager.FuelFillin));
        hud.FuelPanel = Root(fuel);

        var done = Window(p, "MissionComplete_Panel", new(760, 400));
        Label(done, "Title", "MISSION COMPLETE", new(0.5f, 1), new(0, -40), new(700, 80), 60, color: Green.WithAlpha(1f)).Bold = true;
        // Fixed text, as is the reward in the failure window; the Hud keeps no reference to
        // either.
        Label(done, "Reward", "+100", new(0.5f, 1), new(0, -140), new(400, 90), 70, color: Gold);
        Btn(done, "Next", "NEXT", new(0.5f, 0), new(0, 40), new(260, 100), Green, gm, nameof(GameManager.NextBtn));
        hud.Complete = Root(done);

        var failed = Window(p, "MissionFailed_Panel", new(760, 400));
        Label(failed, "Title", "MISSION FAILED", new(0.5f, 1), new(0, -40), new(700, 80), 60, color: Red.WithAlpha(1f)).Bold = true;
        Label(failed, "Reward", "+20", new(0.5f, 1), new(0, -140), new(400, 90), 70, color: Gold);
        Btn(failed, "Retry", "CONTINUE", new(0.5f, 0), new(0, 40), new(260, 100), Blue, gm, nameof(GameManager.FailRestartBtn));
        hud.Failed = Root(failed);

        var water = Window(p, "WaterFailed_Panel", new(760, 400));
        Label(water, "Title", "SPLASH!", new(0.5f, 1), new(0, -40), new(700, 80), 64, color: new Color(0.4f, 0.7f, 1f)).Bold = true;
        Label(water, "Text", "You ended up in the lake.", new(0.5f, 1), new(0, -140), new(700, 70), 40);
        Btn(water, "Restart", "RESTART", new(0.5f, 0), new(0, 40), new(260, 100), Blue, gm, nameof(GameManager.Restart));
        hud.Water = Root(water);
        // Under water: nothing of the sinking car or its HUD shows behind the panel.
        hud.Water.GetComponent<Image>()!.Color = new Color(0.03f, 0.12f, 0.2f, 1f);

        var pause = Window(p, "Pause_Panel", new(640, 640));
        Label(pause, "Title", "PAUSED", new(0.5f, 1), new(0, -40), new(600, 80), 64).Bold = true;
        // The four buttons are 95 high and step down by 110, leaving gaps of 15; the last ends 575
        // below the window's top, inside its 640.
        hud.ResumeButton = Btn(pause, "Resume", "RESUME", new(0.5f, 1), new(0, -150), new(360, 95), Green, gm, nameof(GameManager.Resume)).SceneObject;
        KeyBadge(hud.ResumeButton, "Esc");
        Btn(pause, "Restart", "RESTART", new(0.5f, 1), new(0, -260), new(360, 95), Blue, gm, nameof(GameManager.Restart));
        Btn(pause, "Settings", "SETTINGS", new(0.5f, 1), new(0, -370), new(360, 95), Blue, gm, nameof(GameManager.OpenSetting));
        Btn(pause, "Home", "HOME", new(0.5f, 1), new(0, -480), new(360, 95), Red, gm, nameof(GameManager.Home));
        hud.Pause = Root(pause);

        // Called after the pause panel is made, so the settings, which open from it, lie on top.
        BuildSettings(hud, gm);

        // Comes last and is opaque, so it covers the other panels. It has no inner window, so the
        // panel is switched off and stored directly instead of through Root.
        var loading = UI.CreatePanel(p, "Loading_Panel", new Color(0.05f, 0.06f, 0.09f, 1f));
        Label(loading.Transform, "Text", "LOADING...", new(0.5f, 0.5f), new(0, 0), new(600, 100), 72).Bold = true;
        Img(loading.Transform, "Coin", new(0.5f, 0.5f), new(0, -160), new(120, 120), Color.White, HudSprites.Coin);
        loading.SceneObject.SetActive(false);
        hud.Loading = loading.SceneObject;
    }

    static void BuildSettings(Hud hud, GameManager gm)
    {
        var w = Window(hud.Panels, "Setting_Panel", new(1100, 760));
        Label(w, "Title", "SETTINGS", new(0.5f, 1), new(0, -30), new(1000, 80), 60).Bold = true;

        Label(w, "VolumeLabel", "MUSIC VOLUME", new(0, 1), new(60, -140), new(360, 70), 36, TextAnchor.MiddleLeft);
        hud.Volume = UI.CreateSlider(w, "SoundSlider", new(0, 1), new(440, -160), new(560, 36));
        hud.Volume.OnValueChanged.AddCall(gm, nameof(GameManager.ChangeVolume));

        Label(w, "GraphicsLabel", "GRAPHICS", new(0, 1), new(60, -250), new(360, 70), 36, TextAnchor.MiddleLeft);
        // Buttons 170 wide stand every 190, at x 440, 630 and 820. The index goes to
        // ChangeGraphics as its argument: 0 for low, 1 for medium, 2 for high, so reordering the
        // names changes what they select.
        hud.Graphics = new[] { "LOW", "MEDIUM", "HIGH" }
            .Select((name, i) => Choice(w, "Graphics" + i, name, new(440 + i * 190, -250), gm, nameof(GameManager.ChangeGraphics), i)).ToArray();

        Label(w, "ControlsLabel", "STEERING", new(0, 1), new(60, -360), new(360, 70), 36, TextAnchor.MiddleLeft);
        // Two wider buttons fill the same row width: 440 to 705 and 725 to 990. ChangeControls
        // receives 0 for buttons and 1 for the wheel.
        hud.Controls = new[] { "BUTTONS", "WHEEL" }
            .Select((name, i) => Choice(w, "Controls" + i, name, new(440 + i * 285, -360), gm, nameof(GameManager.ChangeControls), i, 265)).ToArray();

        Label(w, "MusicLabel", "MUSIC", new(0, 1), new(60, -470), new(360, 70), 36, TextAnchor.MiddleLeft);
        // Each track has a handler of its own, so no argument is passed.
        var one = Choice(w, "Track1", "NIGHT DRIVE", new(440, -470), gm, nameof(GameManager.BackSound_One), null, 265);
        var two = Choice(w, "Track2", "ARCADE", new(725, -470), gm, nameof(GameManager.BackSound_Two), null, 265);
        // Relies on Choice creating the mark before the label; a new child put ahead of it would
        // be toggled instead.
        hud.Track1Mark = one.Transform.GetChild(0).SceneObject;
        hud.Track2Mark = two.Transform.GetChild(0).SceneObject;

        Btn(w, "Close", "CLOSE", new(0.5f, 0), new(0, 40), new(300, 100), Blue, gm, nameof(GameManager.CloseSetting));
        hud.Settings = Root(w);
    }

    /// <summary>A choice button whose first child is its selection mark (a bright frame behind the label).</summary>
    static SceneObject Choice(Transform parent, string name, string label, Vector2 at, GameManager gm, string op, int? arg, float width = 170)
    {
        var img = Img(parent, name, new(0, 1), at, new(width, 80), new Color(0.25f, 0.28f, 0.35f, 0.95f), HudSprites.RoundedRect);
        var mark = Img(img.Transform, "Mark", new(0.5f, 0.5f), Vector2.Zero, new(width, 80), new Color(0.3f, 0.75f, 0.4f, 1f), HudSprites.RoundedRect);
        // The mark is as large as the button, so when shown it would take the presses meant for
        // the image beneath.
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        Label(img.Transform, "Text", label, new(0.5f, 0.5f), Vector2.Zero, new(width, 80), 30);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddCall(gm, op, arg);
        return img.SceneObject;
    }

    // --- Small builders -----------------------------------------------------------------------------

    /// <summary>A full-screen dimmer with a centred window; returns the window. The dimmer takes every press behind it.</summary>
    static Transform Window(Transform parent, string name, Vector2 size, bool dim = true)
    {
        Transform host;
        if (dim)
        {
            host = UI.CreatePanel(parent, name, Dim).Transform;
        }
        else
        {
            host = new SceneObject(name, parent).Transform;
            host.SceneObject.AddComponent<RectTransform>().StretchFull();
        }
        // Opaque, so that a window opened over another (the settings over the pause panel) hides it.
        var w = Img(host, "Window", new(0.5f, 0.5f), Vector2.Zero, size, Dark.WithAlpha(1f), HudSprites.Panel);
        return w.Transform;
    }

    /// <summary>The panel object of a window made by <see cref="Window"/>, switched off.</summary>
    static SceneObject Root(Transform window)
    {
        var o = window.Parent!.SceneObject;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// With a background the result is a rounded image; without one it is a bare rectangle that
    /// draws nothing. The anchor is passed again as the pivot, so both kinds are placed alike.
    /// </summary>
    static SceneObject Group(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color? background = null)
    {
        if (background is { } bg) return Img(parent, name, anchor, at, size, bg, HudSprites.RoundedRect).SceneObject;
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchor, at, size, anchor);
        return o;
    }

    /// <summary>The desktop keys on the controls they press (see <see cref="NewDriftKeys"/>).</summary>
    static void BadgeKeys(Hud hud)
    {
        KeyBadge(hud.PauseButton, "Esc");
        KeyBadge(hud.Joystick.SceneObject, "WASD");
        KeyBadge(hud.Jump.SceneObject, "Space");
        KeyBadge(hud.Run.SceneObject, "Shift");
        KeyBadge(hud.DoorEnter, "F");
        KeyBadge(hud.DoorExit, "F");
        KeyBadge(hud.Race, "W");
        KeyBadge(hud.Brake, "S");
        KeyBadge(hud.Handbrake, "Space");
        KeyBadge(hud.Nitro, "N");
        KeyBadge(hud.Left, "A");
        KeyBadge(hud.Right, "D");
        KeyBadge(hud.Wheel, "A D");
    }

    /// <summary>
    /// A small dark tag in the control's top left corner naming its key; it catches no press, and a small window
    /// draws it no smaller than its text can be read.
    /// </summary>
    internal static void KeyBadge(SceneObject control, string key)
    {
        // Width grows by 14 for each character on top of 20 for the margins: "F" gives 34, "Shift"
        // gives 90.
        var size = new Vector2(20 + 14 * key.Length, 32);
        var tag = Img(control.Transform, "Key", new(0, 1), new(4, -4), size, new Color(0.05f, 0.05f, 0.07f, 0.85f), HudSprites.RoundedRect);
        tag.RaycastTarget = false;
        // Grown about its centre, half of the growth lies outside the control, off its label.
        tag.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // Restates the corner position for the new centre pivot, so the tag stays where Img put
        // it. For "F", 34 by 32, the centre is (4 + 17, -4 - 16) = (21, -20).
        tag.Rect.AnchoredPosition = new Vector2(4 + size.X / 2, -4 - size.Y / 2);
        tag.SceneObject.AddComponent<MinScreenHeight>();
        Label(tag.Transform, "Text", key, new(0.5f, 0.5f), Vector2.Zero, size, 22, color: new Color(1f, 1f, 1f, 0.95f)).Bold = true;
    }

    static Image Img(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, Sprite? sprite = null) =>
        UI.CreateImage(parent, name, anchor, at, size, color, sprite);

    static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, float fontSize = 36f,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null) =>
        UI.CreateLabel(parent, name, text, anchor, at, size, fontSize, align, color);

    /// <summary>
    /// The handler is passed as a string, so callers use nameof to have the compiler catch a
    /// renamed method. The cast below needs the button's target graphic to be an Image.
    /// </summary>
    static Button Btn(Transform parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, Color color, GameManager gm, string op, int? arg = null)
    {
        var b = UI.CreateButton(parent, name, label, anchor, at, size, color);
        ((Image)b.TargetGraphic!).Sprite = HudSprites.RoundedRect;
        b.OnClick.AddCall(gm, op, arg);
        return b;
    }

    /// <summary>A held control: each named handler of the controller gets true on press and false on release.</summary>
    static SceneObject Hold(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, Sprite sprite, GameManager gm, params string[] ops)
    {
        var img = Img(parent, name, anchor, at, size, color, sprite);
        var h = img.SceneObject.AddComponent<ButtonPressed>();
        // Each name is added as a separate call on the same event, which is how the race pedal
        // reaches two handlers.
        foreach (var op in ops) h.OnHold.AddCall(gm, op);
        return img.SceneObject;
    }
}
