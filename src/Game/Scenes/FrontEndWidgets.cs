using System.Numerics;
using CityDrift.Engine;
using CityDrift.Game.Assets;

namespace CityDrift.Game.Scenes;

/// <summary>Builders for the front end's screens: windows, buttons bound to a handler by name, labels, choice buttons, bars.</summary>
internal static class FrontEndWidgets
{
    public static readonly Color Dark = new(0.08f, 0.09f, 0.12f, 0.92f), Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Blue = new(0.2f, 0.5f, 0.95f, 0.9f), Green = new(0.2f, 0.7f, 0.35f, 0.95f), Red = new(0.85f, 0.25f, 0.2f, 0.95f);
    public static readonly Color Grey = new(0.85f, 0.87f, 0.9f, 0.6f), Gold = new(1f, 0.82f, 0.25f), Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A full-screen page; with a colour it also takes every press aimed behind it.</summary>
    public static SceneObject Page(Transform parent, string name, Color? color = null, bool on = true)
    {
        SceneObject o;
        if (color is { } c) o = UI.CreatePanel(parent, name, c).SceneObject;
        else
        {
            o = new SceneObject(name, parent);
            o.AddComponent<RectTransform>().StretchFull();
        }
        o.SetActive(on);
        return o;
    }

    /// <summary>A full-screen dimmer holding a centred window; returns the window (its parent is the page).</summary>
    public static Transform Window(Transform parent, string name, Vector2 size, bool on = false)
    {
        var page = Page(parent, name, Dim, on);
        // Opaque, so that a window opened over another (the daily reward over the profile set-up) hides it.
        return Img(page.Transform, "Window", new(0.5f, 0.5f), Vector2.Zero, size, Dark.WithAlpha(1f), HudSprites.Panel).Transform;
    }

    public static SceneObject PageOf(Transform window) => window.Parent!.SceneObject;

    public static SceneObject Group(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchor, at, size, anchor);
        return o;
    }

    public static Image Img(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, Sprite? sprite = null) =>
        UI.CreateImage(parent, name, anchor, at, size, color, sprite);

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, float fontSize = 36f,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null) =>
        UI.CreateLabel(parent, name, text, anchor, at, size, fontSize, align, color);

    /// <summary>A rounded button that calls the named handler of <paramref name="target"/>.</summary>
    public static Button Btn(Transform parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, Color color,
        Component target, string op, int? arg = null)
    {
        var b = UI.CreateButton(parent, name, label, anchor, at, size, color);
        ((Image)b.TargetGraphic!).Sprite = HudSprites.RoundedRect;
        b.OnClick.AddCall(target, op, arg);
        return b;
    }

    /// <summary>A choice button whose first child is its selection mark (a bright frame behind the face), authored off.</summary>
    public static SceneObject Choice(Transform parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size,
        Component target, string op, int arg, Sprite? picture = null)
    {
        var img = Img(parent, name, anchor, at, size, new Color(0.25f, 0.28f, 0.35f, 0.95f), HudSprites.RoundedRect);
        var mark = Img(img.Transform, "Mark", new(0.5f, 0.5f), Vector2.Zero, size + new Vector2(14, 14), new Color(0.3f, 0.85f, 0.4f, 1f), HudSprites.RoundedRect);
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        if (picture != null)
            Img(img.Transform, "Picture", new(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16, 16), Color.White, picture).RaycastTarget = false;
        else Label(img.Transform, "Text", label, new(0.5f, 0.5f), Vector2.Zero, size, MathF.Min(32f, size.Y * 0.4f));
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddCall(target, op, arg);
        return img.SceneObject;
    }

    /// <summary>A stat bar: a caption, a dark track and a filled image on it; returns the fill.</summary>
    public static Image Bar(Transform parent, string name, string caption, Vector2 at, Color color)
    {
        Label(parent, name + "Caption", caption, new(0, 1), at, new(240, 50), 30, TextAnchor.MiddleLeft);
        var track = Img(parent, name + "Track", new(0, 1), at + new Vector2(250, -8), new(330, 34), new Color(0.2f, 0.2f, 0.25f, 0.9f), HudSprites.RoundedRect);
        var fill = Img(track.Transform, name, new(0, 0.5f), Vector2.Zero, new(330, 34), color, HudSprites.RoundedRect);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A coin icon and a coin label at a corner; returns the label.</summary>
    public static Text Coins(Transform parent, string name, Vector2 anchor, Vector2 at)
    {
        var group = Group(parent, name + "Box", anchor, at, new(380, 90));
        Img(group.Transform, "Icon", new(1, 0.5f), Vector2.Zero, new(76, 76), Color.White, HudSprites.Coin);
        var t = Label(group.Transform, name, "0", new(1, 0.5f), new(-90, 0), new(280, 90), 56, TextAnchor.MiddleRight, Gold);
        t.Bold = true;
        return t;
    }

    public static AudioSource Sound(SceneObject owner, string name, AudioClip clip, bool loop, bool playOnAwake = false)
    {
        var s = new SceneObject(name, owner.Transform).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnAwake = playOnAwake;
        return s;
    }
}
