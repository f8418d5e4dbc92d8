using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.SDK;

namespace Tellimo.Platform.Tests;

public sealed class PopupLayoutTests
{
    // Where the icon starts and the drawn caption ends, in canvas units.
    static (float Left, float Right) Content(Button button)
    {
        var icon = button.Entity.Find("Icon")!.GetComponent<RectTransform>()!.CanvasBounds;
        var caption = button.Label!;
        var bounds = caption.RectTransform.CanvasBounds;
        // The caption is measured in its own units; the canvas scales them to the window.
        var scale = bounds.Width / caption.RectTransform.Rect.Width;
        return (icon.X, bounds.Center.X + caption.PreferredWidth * scale / 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_popup_buttons_sit_centred_with_their_icon_and_caption_centred_in_them(bool canClose)
    {
        using var host = new EngineHost();
        Log.WriteToConsole = false;
        var popup = PopupScreen.Ensure();
        popup.ShowPopup("Disconnected", "Disconnected from server.", null, null, 0, canClose);
        host.Step();

        var card = popup.card!.CanvasBounds.Center.X;
        var shown = new[] { popup.closeButton!, popup.quitButton! }.Where(b => b.Entity.ActiveInHierarchy).ToArray();
        Assert.Equal(canClose ? 2 : 1, shown.Length);
        // One button alone stands in the middle of the card; a pair stands evenly either side of it.
        var row = shown.Select(b => b.Entity.GetComponent<RectTransform>()!.CanvasBounds).ToArray();
        Assert.Equal(card, (row.Min(r => r.X) + row.Max(r => r.XMax)) / 2, 0.5f);
        foreach (var button in shown)
        {
            var (left, right) = Content(button);
            Assert.Equal(button.Entity.GetComponent<RectTransform>()!.CanvasBounds.Center.X, (left + right) / 2, 1f);
        }
    }
}
