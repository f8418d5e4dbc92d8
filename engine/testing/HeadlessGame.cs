using System.Numerics;
using System.Text;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Testing;

/// <summary>
/// Runs a game headless on a manual clock and works it the way a player would: <c>game.Click("Play")</c> finds the
/// widget on screen and presses and releases the mouse over its centre through the input layer, so the event
/// system, blocking and disabled states all take part. Every step returns the game, so a test reads as a list of
/// actions: <c>game.Click("Exit").Click("Close").Run(seconds: 2)</c>.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    bool ownsHost;

    public HeadlessGame(int width = 1280, int height = 720, EngineOptions? options = null)
    {
        Host = new EngineHost(options ?? new EngineOptions { Headless = true });
        ownsHost = true;
        StandardSystems.Install(Host);
        Screen.SetSize(width, height);
        // Park the pointer off every widget.
        Input.InjectMouseMove(new Vector2(-1000, -1000));
    }

    /// <summary>A game with a scene from the catalog loaded and its first frame run.</summary>
    public static HeadlessGame Open(string scene, int width = 1280, int height = 720)
    {
        var game = new HeadlessGame(width, height);
        game.Load(scene);
        return game;
    }

    /// <summary>
    /// A game run as a dedicated server runs: headless and drawing no frames, so no render callback runs, with a home
    /// of its own, on a manual clock of a sixtieth.
    /// </summary>
    public static HeadlessGame DedicatedServer() =>
        new(
            options: new EngineOptions
            {
                Headless = true,
                BuildsFrames = false,
                HomeDirectory = Directory.CreateTempSubdirectory().FullName,
                Clock = new ManualClock(1.0 / 60),
            }
        );

    public EngineHost Host { get; }

    public UiSystem Ui => Host.GetSystem<UiSystem>()!;

    /// <summary>Loads a scene by name (replacing the others) and runs one frame.</summary>
    public HeadlessGame Load(string scene)
    {
        if (Host.Scenes.LoadNow(scene) is null)
            throw new InvalidOperationException(
                $"No scene named '{scene}' could be loaded. Known scenes: {string.Join(", ", SceneCatalog.Names.Order())}."
            );
        return RunFrames(1);
    }

    public HeadlessGame Run(double seconds)
    {
        Host.Run(seconds);
        return this;
    }

    public HeadlessGame RunFrames(int frames)
    {
        Host.RunFrames(frames);
        return this;
    }

    /// <summary>Runs until <paramref name="condition"/> holds; throws if it does not within <paramref name="timeoutSeconds"/>.</summary>
    public HeadlessGame RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        if (!Host.RunUntil(condition, timeoutSeconds))
            throw new TimeoutException($"{what ?? "The condition"} did not hold within {timeoutSeconds} s.");
        return this;
    }

    /// <summary>Clicks the active widget of that name (or, failing that, the one whose label shows that text).</summary>
    public HeadlessGame Click(string name)
    {
        var target = FindClickable(name);
        return ClickAt(CenterOf(target));
    }

    /// <summary>Presses and releases the mouse at a point in input pixels (origin bottom-left), whatever is there.</summary>
    public HeadlessGame ClickAt(Vector2 pixels)
    {
        Input.InjectMouseMove(pixels);
        Step();
        Input.InjectMouseButton(MouseButton.Left, true);
        Step();
        Input.InjectMouseButton(MouseButton.Left, false);
        Step();
        return this;
    }

    /// <summary>Moves the mouse over a widget (hover states, tool tips).</summary>
    public HeadlessGame Hover(string name)
    {
        Input.InjectMouseMove(CenterOf(FindVisible(name)));
        Step();
        return this;
    }

    /// <summary>Presses on a widget, moves by <paramref name="delta"/> pixels (Y up) in a few steps, and lets go.</summary>
    public HeadlessGame Drag(string name, Vector2 delta, int steps = 8)
    {
        var start = CenterOf(FindVisible(name));
        Input.InjectMouseMove(start);
        Step();
        Input.InjectMouseButton(MouseButton.Left, true);
        Step();
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            Input.InjectMouseMove(start + delta * i / steps);
            Step();
        }
        Input.InjectMouseButton(MouseButton.Left, false);
        Step();
        return this;
    }

    /// <summary>Turns the mouse wheel over a widget (positive Y scrolls up).</summary>
    public HeadlessGame Scroll(string name, float notches)
    {
        Input.InjectMouseMove(CenterOf(FindVisible(name)));
        Input.InjectScroll(new Vector2(0, notches));
        Step();
        return this;
    }

    /// <summary>Types text into whatever has keyboard focus.</summary>
    public HeadlessGame Type(string text)
    {
        Input.InjectText(text);
        Step();
        return this;
    }

    public HeadlessGame Press(Key key)
    {
        Input.InjectKeyPress(key);
        Step();
        return this;
    }

    /// <summary>The text shown by the label of that name (or the first label under it), markup removed.</summary>
    public string Text(string name)
    {
        foreach (var e in ActiveNamed(name))
        {
            if (e.GetComponent<Label>() is { } own)
                return own.PlainText;
            if (e.GetComponentInChildren<Label>() is { } child)
                return child.PlainText;
        }
        throw new InvalidOperationException($"No active label named '{name}'. {DescribeLabels()}");
    }

    /// <summary>True when an entity of that name is active, under an active canvas, not faded out and has area.</summary>
    public bool IsVisible(string name)
    {
        foreach (var e in ActiveNamed(name))
            if (Visible(e))
                return true;
        return false;
    }

    /// <summary>The first active entity of that name in any loaded scene.</summary>
    public Entity Find(string name) =>
        ActiveNamed(name).FirstOrDefault() ?? throw new InvalidOperationException($"No active entity named '{name}'. {DescribeWidgets()}");

    public T Get<T>(string name)
        where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    void Step() => Host.Step();

    Entity FindVisible(string name)
    {
        UiSystem.ResolveLayout();
        foreach (var e in ActiveNamed(name))
            if (Visible(e))
                return e;
        throw new InvalidOperationException($"No visible widget named '{name}'. {DescribeWidgets()}");
    }

    Entity FindClickable(string name)
    {
        UiSystem.ResolveLayout();
        var candidates = ActiveNamed(name).Where(Visible).ToList();
        if (candidates.Count == 0)
        {
            // The text on a button, when no entity has the name.
            foreach (var label in AllActive().Select(e => e.GetComponent<Label>()).OfType<Label>())
                if (label.PlainText == name && Visible(label.Entity))
                    candidates.Add(UiSystem.FindHandler<IPointerClickHandler>(label.Entity) ?? label.Entity);
        }
        if (candidates.Count == 0)
            throw new InvalidOperationException($"No visible widget named or labelled '{name}'. {DescribeWidgets()}");
        string? problem = null;
        foreach (var e in candidates)
        {
            if (e.GetComponent<Selectable>() is { IsInteractable: false })
            {
                problem ??= $"'{name}' is not interactable.";
                continue;
            }
            var hit = Ui.Raycast(CenterOf(e));
            if (hit is not { } top)
            {
                problem ??= $"Nothing under '{name}' catches the pointer (no raycast target, or a group lets clicks through).";
                continue;
            }
            if (!top.Entity.Transform.IsChildOf(e.Transform))
            {
                problem ??= $"'{name}' is covered by '{top.Entity.Name}'.";
                continue;
            }
            return e;
        }
        throw new InvalidOperationException($"{problem} {DescribeWidgets()}");
    }

    static Vector2 CenterOf(Entity e)
    {
        var rt = e.RectTransform ?? throw new InvalidOperationException($"'{e.Name}' is not an interface element.");
        var canvas = rt.Canvas ?? throw new InvalidOperationException($"'{e.Name}' is on no canvas.");
        return canvas.ToInputPixels(rt.CanvasCenter);
    }

    static bool Visible(Entity e)
    {
        if (!e.ActiveInHierarchy || e.RectTransform is not { } rt || rt.Canvas is not { IsActiveAndEnabled: true })
            return false;
        if (CanvasGroup.Resolve(e).Alpha <= 0.001f)
            return false;
        var r = rt.Rect;
        return r.Width > 0 && r.Height > 0;
    }

    IEnumerable<Entity> AllActive()
    {
        var stack = new Stack<Entity>();
        foreach (var world in Host.Scenes.All)
            for (var i = world.Roots.Count - 1; i >= 0; i--)
                stack.Push(world.Roots[i]);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!e.ActiveInHierarchy)
                continue;
            yield return e;
            var t = e.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
                stack.Push(t.GetChild(i).Entity);
        }
    }

    IEnumerable<Entity> ActiveNamed(string name) => AllActive().Where(e => e.Name == name);

    string DescribeWidgets()
    {
        var names = AllActive().Where(e => e.GetComponent<Selectable>() is not null && Visible(e)).Select(e => e.Name).Distinct().ToList();
        return names.Count == 0 ? "No widgets are visible." : "Visible widgets: " + string.Join(", ", names) + ".";
    }

    string DescribeLabels()
    {
        var sb = new StringBuilder("Labels: ");
        var first = true;
        foreach (var e in AllActive())
        {
            if (e.GetComponent<Label>() is not { } label)
                continue;
            sb.Append(first ? "" : ", ").Append(e.Name).Append(" = \"").Append(label.PlainText).Append('"');
            first = false;
        }
        return first ? "No labels are active." : sb.Append('.').ToString();
    }

    public void Dispose()
    {
        if (ownsHost)
        {
            ownsHost = false;
            Host.Dispose();
        }
    }
}
