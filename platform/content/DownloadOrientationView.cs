using System.Globalization;
using Tellimo.Engine;
using Tellimo.Enums;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// What one download screen shows (a portrait and a landscape one): the screen binds to these values and redraws
/// on <see cref="Changed"/>; its action button calls <see cref="AddressableDownloadManager.OnActionClicked"/>.
/// </summary>
public sealed class DownloadOrientationView(GameOrientation orientation)
{
    public GameOrientation Orientation { get; } = orientation;

    public bool Active { get; private set; }

    public string Status { get; private set; } = "";

    public string ActionLabel { get; private set; } = "Start";

    /// <summary>Fill amount 0..1.</summary>
    public float Progress { get; private set; }

    public string PercentText { get; private set; } = "0%";

    public string SizeText { get; private set; } = "[0/0]";

    /// <summary>The first group (banner and button) is shown, else the downloading group.</summary>
    public bool ShowingInitial { get; private set; } = true;

    public Color? FillColor { get; private set; }

    public Color? StatusColor { get; private set; }

    /// <summary>The banner image as fetched (PNG bytes), once it arrived.</summary>
    public byte[]? Banner { get; private set; }

    /// <summary>The flow has stopped for the player (an error, a cancel): the waiting dots stop with it.</summary>
    public bool Stopped { get; private set; }

    public event Action<DownloadOrientationView>? Changed;

    public void SetActive(bool active) => Update(() => Active = active);

    public void SetStatus(string text) => Update(() => Status = text);

    public void SetActionLabel(string text) => Update(() => ActionLabel = text);

    public void SetStopped(bool stopped) => Update(() => Stopped = stopped);

    public void SetProgress(float p) => Update(() => Progress = Math.Clamp(p, 0, 1));

    public void SetPercent(int n) => Update(() => PercentText = n.ToString(CultureInfo.InvariantCulture) + "%");

    public void SetSizeText(long done, long total) => Update(() => SizeText = "[" + Format(done) + "/" + Format(total) + "]");

    public void ResetUI() =>
        Update(() =>
        {
            Progress = 0;
            FillColor = null;
            StatusColor = null;
            PercentText = "0%";
            SizeText = "[0/0]";
        });

    public void ShowInitial() => Update(() => ShowingInitial = true);

    public void ShowDownloading() => Update(() => ShowingInitial = false);

    public void ApplyCompletedVisuals(Color colour) =>
        Update(() =>
        {
            FillColor = colour;
            StatusColor = colour;
        });

    public void SetBanner(byte[] image) => Update(() => Banner = image);

    void Update(Action change)
    {
        change();
        Changed?.Invoke(this);
    }

    /// <summary>1536 bytes read 1.5 KB, 1048576 bytes read 1.00 MB.</summary>
    public static string Format(long bytes)
    {
        var c = CultureInfo.InvariantCulture;
        if (bytes < 1024)
            return bytes.ToString(c) + " B";
        var kb = bytes / 1024.0;
        if (kb < 1024)
            return kb.ToString("F1", c) + " KB";
        var mb = kb / 1024.0;
        if (mb < 1024)
            return mb.ToString("F2", c) + " MB";
        return (mb / 1024.0).ToString("F2", c) + " GB";
    }
}
