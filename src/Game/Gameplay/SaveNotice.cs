using System.Numerics;
using CityDrift.Engine;

namespace CityDrift.Game.Gameplay;

/// <summary>A small line under the coins while progress is not being kept (a full disk, a read-only save).</summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";

    public Text? label;

    protected override void Update()
    {
        if (!label.Alive()) return;
        string? notice = Prefs.Notice;
        if (notice != null && label!.Value != notice) label.Value = notice;
        if (label!.SceneObject.ActiveSelf != (notice != null)) label.SceneObject.SetActive(notice != null);
    }

    /// <summary>Puts the notice at the top right of a HUD canvas, hidden until there is something to say.</summary>
    public static SaveNotice Add(Transform canvas)
    {
        var o = new SceneObject(ObjectName, canvas);
        o.AddComponent<RectTransform>().Set(new Vector2(1, 1), new Vector2(-40, -200), new Vector2(760, 46));
        var notice = o.AddComponent<SaveNotice>();
        notice.label = UI.CreateLabel(o.Transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 46), 28,
            TextAnchor.MiddleRight, new Color(1f, 0.55f, 0.4f));
        notice.label.SceneObject.SetActive(false);
        return notice;
    }
}
