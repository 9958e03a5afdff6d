namespace CityDrift.Engine;

/// <summary>
/// Puts a camera's viewport where this UI object lies, so a picture-in-picture view (a minimap) keeps its place
/// among the controls at any window shape instead of holding a fixed share of the screen.
/// </summary>
public sealed class ViewportFromRect : Behaviour
{
    public Camera? Target;

    protected override void Start() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        var rt = GetComponent<RectTransform>();
        if (!Target.Alive() || rt == null) return;
        var r = rt.WorldRect;
        var size = Canvas.CanvasSize;
        Target!.Rect = new Rect(r.X / size.X, r.Y / size.Y, r.Width / size.X, r.Height / size.Y);
    }
}
