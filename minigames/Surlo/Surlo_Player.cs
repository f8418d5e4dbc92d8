using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Surlo;

/// <summary>
/// The ball: it swings on a cosine across the view and rises steadily; a held press pushes its 2D body upward,
/// a release brakes it. Touching an obstacle ends the game; touching a star scores.
/// </summary>
public class Surlo_Player : Component, ITrigger2DListener
{
    public Entity? gameManager;
    public bool isDead;
    public float mapWidth;
    public float movementAngle;
    public Rigidbody2D? rb;
    public AudioSource? audioSource;
    protected bool _audioEnabled = true;

    Surlo_GameManager? master;
    Surlo_GameSettings Settings => master?.gameSettings ?? Surlo_GameManager.instance?.gameSettings ?? fallbackSettings;
    static readonly Surlo_GameSettings fallbackSettings = new();

    /// <summary>True while the player holds the press this frame (for effects that follow it).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised after a star was collected, with the star's position and the points it paid.</summary>
    public event Action<Vector3, int>? StarCollected;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody2D>();
        audioSource = GetComponent<AudioSource>();
        master = gameManager?.GetComponent<Surlo_GameManager>();
        if (gameManager?.GetComponent<Surlo_DisplayManager>() is { } display)
            mapWidth = display.displayWidth;
    }

    protected override void OnEnable()
    {
        SurloShell.AudioToggled += SetAudioEnabled;
        if (SurloShell.TryGetAudioState(out var on))
            SetAudioEnabled(on);
    }

    protected override void OnDisable() => SurloShell.AudioToggled -= SetAudioEnabled;

    public virtual void SetAudioEnabled(bool enabled)
    {
        _audioEnabled = enabled;
        if (audioSource is not null)
            audioSource.Mute = !enabled;
    }

    public void StopAllAudio() => audioSource?.Stop();

    float pendingBrake;

    /// <summary>Runs just before each physics step, which applies and clears the forces summed so far.</summary>
    protected override void OnFixedUpdate() => pendingBrake = 0;

    protected override void OnUpdate()
    {
        var m = master ?? Surlo_GameManager.instance;
        if (m is { IsGameStarted: true, isGameOver: false } && !isDead)
            MovePlayer();
    }

    void MovePlayer()
    {
        var s = Settings;
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(MathF.Cos(movementAngle) * mapWidth * SurloTuning.SwingShare, p.Y + s.verticalSpeed * dt, 0);
        movementAngle += dt * s.horizontalSpeed;

        IsPressed = SurloInput.Pressed;
        if (rb is null)
            return;
        // The forces are given per 60th of a second; scaling by the frame's share keeps the feel at any frame rate.
        var perFrame = dt * SurloTuning.ForceFrameRate;
        var vy = rb.LinearVelocity.Y;
        if (IsPressed)
        {
            if (vy < s.maxVerticalSpeed)
                rb.AddForce(new Vector2(0, s.accelerationForce * perFrame));
        }
        else if (vy > 0)
        {
            // Forces wait for the next physics step; never brake harder than that step needs to stop the body,
            // or the overshoot would carry the ball downward for a step.
            var stopping = vy * rb.Mass / Time.FixedDeltaTime - pendingBrake;
            var brake = MathF.Min(s.decelerationForce * perFrame, MathF.Max(0, stopping));
            pendingBrake += brake;
            rb.AddForce(new Vector2(0, -brake));
        }
        else
            rb.LinearVelocity = new Vector2(rb.LinearVelocity.X, 0);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var entity = other.GetComponent<Surlo_Entity>();
        if (entity is null)
            return;
        switch (entity.entityType)
        {
            case EntityType.Obstacle when !isDead:
                HandleObstacleHit();
                break;
            case EntityType.ColorChangeItem:
                HandleColorChangeItem(other.Entity);
                break;
        }
    }

    void HandleColorChangeItem(Entity star)
    {
        var position = star.Transform.Position;
        var effect = Spawn(Settings.colorChangeEffect, position);
        if (star.Parent is { } wrapper)
            wrapper.Destroy();
        Surlo_BackgroundColorManager.Instance?.ApplyBackgroundColor();
        Surlo_GameManager.instance?.OnStarCollectedForStreak();
        var points = Surlo_GameManager.instance?.LastAwardedPoints ?? 0;
        effect?.GetComponentInChildren<Surlo_FxScoreText>(includeInactive: true)?.SetScore(points);
        if (_audioEnabled && audioSource is not null)
            audioSource.PlayOneShot(Settings.itemClip, 1);
        StarCollected?.Invoke(position, points);
    }

    void HandleObstacleHit()
    {
        isDead = true;
        Spawn(Settings.deathEffect, Transform.Position);
        if (rb is not null)
        {
            rb.LinearVelocity = Vector2.Zero;
            if (rb.BodyType != RigidbodyType2D.Kinematic)
                rb.BodyType = RigidbodyType2D.Kinematic;
        }
        (gameManager?.GetComponent<Surlo_GameManager>() ?? master)?.Gameover();
        if (_audioEnabled && audioSource is not null)
            audioSource.PlayOneShot(Settings.deathClip, 1);
    }

    static Entity? Spawn(Template? template, Vector3 position)
    {
        if (template is null)
            return null;
        var effect = template.Instantiate(new Vector3(position.X, position.Y, 0), Quaternion.Identity);
        effect.Destroy(SurloTuning.EffectLifetime);
        return effect;
    }
}
