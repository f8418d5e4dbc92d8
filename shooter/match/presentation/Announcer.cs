using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Voices and shows the match from the observed player's point of view: the time left, the players left, the kills
/// left to win and kill streaks. It reads only what the peer already has and sends nothing. Each frame it checks
/// the rules' announcements, queues what fires (one waiting line per channel, higher priority first) and releases
/// the queue one line at a time, holding a voiced line back while another voice line is still playing.
/// </summary>
public sealed class Announcer : SceneService
{
    public AudioEffect? _audio;

    /// <summary>Raised for each line released; the views that show lines subscribe while they are open.</summary>
    public event Action<AnnouncementData>? Announce;

    AnnouncerContext? _context;
    readonly List<Announcement> _announcements = [];
    readonly List<AnnouncementData> _collectedAnnouncements = new(32);
    readonly List<AnnouncementData> _waitingAnnouncements = new(32);
    float _levelLoadTime;

    public IReadOnlyList<AnnouncementData> WaitingAnnouncements => _waitingAnnouncements;

    public IReadOnlyList<Announcement> Announcements => _announcements;

    static readonly Comparison<AnnouncementData> ByPriority = (a, b) => b.Priority.CompareTo(a.Priority);

    protected override void OnInitialize()
    {
        Context.Announcer ??= this;
        _levelLoadTime = Time.Now;
        if (_audio is null)
        {
            // The source first: an effect added to an object not yet active makes its own only when first activated.
            var source = Entity.GetComponent<AudioSource>() ?? Entity.AddComponent<AudioSource>();
            source.SpatialBlend = 0;
            _audio = Entity.GetComponent<AudioEffect>() ?? Entity.AddComponent<AudioEffect>();
        }
    }

    protected override void OnDeinitialize()
    {
        Announce = null;
        if (Context.Announcer == this)
            Context.Announcer = null;
    }

    protected override void OnDeactivate()
    {
        foreach (var a in _announcements)
            a.Deactivate();
        _announcements.Clear();
        _waitingAnnouncements.Clear();
        _collectedAnnouncements.Clear();
        _context = null;
    }

    protected override void OnTick()
    {
        // A batch process has nobody to hear or read an announcement.
        if (ApplicationSettings.IsStrippedBatch || ApplicationSettings.IsBatchServer)
            return;
        var mode = Context.GameplayMode;
        if (mode is null || mode.Object is not { } o || mode.Runner is not { } runner || !runner.Exists(o))
            return;
        if (mode.State != GameplayMode.EState.Active)
            return;
        var first = _context is null;
        _context ??= new AnnouncerContext { Runner = runner, GameplayMode = mode };
        Refresh(_context);
        if (first)
        {
            foreach (var asset in mode.Announcements)
                if (asset is not null)
                    _announcements.Add(asset.Instantiate());
            foreach (var a in _announcements)
                a.Activate(_context);
        }
        Run(_context, Time.DeltaTime);
    }

    void Refresh(AnnouncerContext context)
    {
        context.ActivePlayers = 0;
        context.BestScore = 0;
        context.PlayerStatistics = default;
        context.RemainingTime = context.GameplayMode!.RemainingTime;
        context.TimeSinceLevelLoad = Time.Now - _levelLoadTime;
        if (Context.NetworkGame is not { } game)
            return;
        foreach (var player in game.ActivePlayers)
        {
            if (player is null || !player.IsAlive())
                continue;
            var statistics = player.Statistics;
            if (!statistics.IsValid || statistics.IsEliminated)
                continue;
            context.ActivePlayers++;
            context.BestScore = Math.Max(context.BestScore, statistics.Score);
        }
        if (game.GetPlayer(Context.ObservedPlayerRef) is { } observed)
            context.PlayerStatistics = observed.Statistics;
    }

    /// <summary>One frame of the announcements against a refreshed context: evaluate, queue, count down, release.</summary>
    public void Run(AnnouncerContext context, float deltaTime)
    {
        foreach (var a in _announcements)
            if (!a.IsFinished)
                a.Tick(context, _collectedAnnouncements);
        if (_collectedAnnouncements.Count > 0)
        {
            Enqueue(_collectedAnnouncements);
            _collectedAnnouncements.Clear();
        }
        for (var i = _waitingAnnouncements.Count - 1; i >= 0; i--)
            if (_waitingAnnouncements[i].Cooldown > 0)
            {
                var item = _waitingAnnouncements[i];
                item.Cooldown -= deltaTime;
                _waitingAnnouncements[i] = item;
            }
        if (_waitingAnnouncements.Count > 0 && TryRelease(_waitingAnnouncements[0]))
            _waitingAnnouncements.RemoveAt(0);
        for (var i = _waitingAnnouncements.Count - 1; i >= 0; i--)
        {
            var item = _waitingAnnouncements[i];
            if (item.ValidCooldown > 0)
            {
                item.ValidCooldown -= deltaTime;
                _waitingAnnouncements[i] = item;
            }
            else
                _waitingAnnouncements.RemoveAt(i);
        }
    }

    /// <summary>Used when the match rules are not the ones of a running match: starts the given announcements afresh.</summary>
    public void Begin(AnnouncerContext context, IEnumerable<Announcement> assets)
    {
        OnDeactivate();
        _context = context;
        foreach (var asset in assets)
            _announcements.Add(asset.Instantiate());
        foreach (var a in _announcements)
            a.Activate(context);
    }

    void Enqueue(List<AnnouncementData> items)
    {
        foreach (var added in items)
        {
            var item = added;
            item.ValidCooldown = item.ValidTime;
            var index = _waitingAnnouncements.FindIndex(w => w.Channel == item.Channel);
            if (index < 0)
                _waitingAnnouncements.Add(item);
            else if (item.Priority >= _waitingAnnouncements[index].Priority)
                _waitingAnnouncements[index] = item;
        }
        _waitingAnnouncements.Sort(ByPriority);
    }

    bool TryRelease(AnnouncementData item)
    {
        if (item.Cooldown > 0)
            return false;
        // Peers of one process that are not on screen stay quiet, so a voice is heard once.
        if (item.HasSound && Context.IsVisible)
        {
            if (_audio is null || _audio.IsPlaying)
                return false;
            _audio.Play(item.AudioMessage!);
        }
        Announce?.Invoke(item);
        return true;
    }
}
