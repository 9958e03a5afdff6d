using CityDrift.Engine;
using CityDrift.Game.Ads;

namespace CityDrift.Game.FrontEnd;

/// <summary>Small steps the front-end components share; each one skips a reference that scene data left empty.</summary>
internal static class FrontEndUi
{
    public static void Show(SceneObject? o, bool on)
    {
        if (o.Alive()) o!.SetActive(on);
    }

    public static void SetText(Text? label, string value)
    {
        if (label.Alive()) label!.Value = value;
    }

    /// <summary>Plays a sound from its start.</summary>
    public static void Play(AudioSource? source)
    {
        if (source.Alive() && source!.IsActiveAndEnabled) source.Play();
    }

    /// <summary>
    /// Choice buttons: the first child of each is its selection mark. Every mark goes off in list order, then mark
    /// <paramref name="index"/> comes on (none when the index has no button).
    /// </summary>
    public static void MarkChoice(SceneObject[] buttons, int index)
    {
        foreach (var b in buttons) Show(FirstChild(b), false);
        if (index >= 0 && index < buttons.Length) Show(FirstChild(buttons[index]), true);
    }

    public static SceneObject? Child(SceneObject? o, int i) =>
        o.Alive() && o!.Transform.ChildCount > i ? o.Transform.GetChild(i).SceneObject : null;

    static SceneObject? FirstChild(SceneObject? o) => Child(o, 0);

    /// <summary>The ad manager, or none when the field is empty or its object is gone.</summary>
    public static AdmobAdsManager? Ads => AdmobAdsManager.Present ? AdmobAdsManager.Instance : null;
}
