using System.Numerics;
using Xunit;

namespace CityDrift.Engine.Tests.Presentation;

/// <summary>A moved UI object carries its children along, whatever changed: anchors, pivot or size.</summary>
public sealed class RectPlacementTests
{
    public static TheoryData<string> Moves => new() { "Set", "Pivot", "Anchors", "Stretch" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Children_stay_where_their_anchors_put_them_in_the_moved_parent(string move)
    {
        Runtime.StartEmptyScene();
        var canvas = Canvas.Create("Canvas");
        // A 300x250 card at the bottom left, with a label filling it and a tag in its lower right corner.
        var card = UI.CreateImage(canvas.Transform, "Card", Vector2.Zero, Vector2.Zero, new Vector2(300, 250), Color.White);
        var fill = UI.CreateLabel(card.Transform, "Title", "Test ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 250), 40f, TextAnchor.MiddleCenter, Color.White);
        fill.Rect.StretchFull();
        var tag = UI.CreateLabel(card.Transform, "Size", "300x250", new Vector2(1f, 0f), new Vector2(-8f, 4f), new Vector2(160f, 30f), 22f, TextAnchor.LowerRight, Color.White);
        tag.Rect.Pivot = new Vector2(1f, 0f);

        switch (move)
        {
            case "Set": card.Rect.Set(new Vector2(1f, 1f), Vector2.Zero, new Vector2(300, 250)); break; // same size, top right
            case "Pivot": card.Rect.Pivot = new Vector2(1f, 1f); break;
            case "Anchors": card.Rect.AnchorMin = card.Rect.AnchorMax = new Vector2(0.5f, 0.5f); break;
            default: card.Rect.Stretch(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -150, -125, -150, -125); break;
        }

        var c = card.Rect.WorldRect;
        Assert.Equal(300f, c.Width, 2);
        var f = fill.Rect.WorldRect;
        Assert.Equal((c.X, c.Y, c.Width, c.Height), (f.X, f.Y, f.Width, f.Height));
        var t = tag.Rect.WorldRect;
        Assert.Equal(c.XMax - 8f, t.XMax, 2);
        Assert.Equal(c.Y + 4f, t.Y, 2);
    }
}
