using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>A small line at the bottom of the screen while progress is not being kept (a full disk, a read-only save).</summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";

    public SceneObject? panel;
    public Text? label;

    protected override void Update()
    {
        if (!label.Alive() || !panel.Alive()) return;
        string? notice = Prefs.Notice;
        if (notice != null && label!.Value != notice) label.Value = notice;
        if (panel!.ActiveSelf != (notice != null)) panel.SetActive(notice != null);
    }

    /// <summary>
    /// Puts the notice at the bottom centre of a HUD canvas, between the controls of both corners, hidden until there is
    /// something to say: the top right holds the coins, a mission's drift box and the minimap, with no room between.
    /// </summary>
    public static SaveNotice Add(Transform canvas) => Add(canvas, BottomCentre, NoticeLift);

    static readonly Vector2 BottomCentre = new(0.5f, 0), NoticeLift = new(0, 8);

    public const string MenuCanvasName = "SaveNoticeCanvas";

    /// <summary>
    /// The menu scenes' notice: on a canvas of its own over every page, panel and the loading screen, at the bottom
    /// centre, where no button of theirs is.
    /// </summary>
    public static SaveNotice AddOverMenu() => Add(Canvas.Create(MenuCanvasName, 40).Transform, BottomCentre, NoticeLift);

    static SaveNotice Add(Transform canvas, Vector2 anchor, Vector2 position)
    {
        var o = new SceneObject(ObjectName, canvas);
        var size = new Vector2(760, 40);
        o.AddComponent<RectTransform>().Set(anchor, position, size);
        var notice = o.AddComponent<SaveNotice>();
        var panel = UI.CreateImage(o.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Color(0f, 0f, 0f, 0.6f));
        notice.panel = panel.SceneObject;
        notice.label = UI.CreateLabel(panel.Transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24, 0), 28,
            TextAnchor.MiddleCenter, new Color(1f, 0.6f, 0.45f));
        // It tells, and takes no touch: a press on it reaches what lies under it.
        panel.RaycastTarget = false;
        notice.label.RaycastTarget = false;
        panel.SceneObject.SetActive(false);
        return notice;
    }
}
