using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.Shooter;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Benchmarks;

public static partial class WindowBench
{
    /// <summary>
    /// A practice match as its player sees it: the menu's Practice tile and Play, the island, seven bots fighting, the
    /// local agent and its HUD. Each frame stands for a thirtieth of a second, as a frame at the target rate must: two
    /// ticks of the whole simulation.
    /// </summary>
    sealed class PracticeMatch : IBenchScene
    {
        const double FrameSeconds = 1.0 / 30;
        readonly HeadlessGame game;

        public PracticeMatch()
        {
            game = new HeadlessGame(
                Width,
                Height,
                new EngineOptions
                {
                    Headless = false,
                    HomeDirectory = Directory.CreateTempSubdirectory().FullName,
                    Clock = new ManualClock(FrameSeconds),
                }
            );
        }

        public EngineHost Host => game.Host;

        public bool Plays => true;

        public void Build(DesktopWindow window)
        {
            // The bench is the input device: the pilot's keys and mouse reach the game and nothing from the window does.
            RenderSystem.Install(game.Host, window.Renderer);
            ShooterModule.Install(game.Host, ["-deviceID", "Bench"], backend: null);
            game.Load(ShooterModule.SceneName).RunUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 60, "the menu");
            UIMainMenuView._currentSessionGameMode = UIMainMenuView.PRACTICE;
            game.Click("Play");
            game.RunUntil(
                () =>
                    Root is { } match
                    && match.GetPlayer(match.Runner!.LocalPlayer)?.ActiveAgent is not null
                    && match.ActivePlayers.Count >= 8,
                120,
                "the practice match with its seven bots"
            );
            // Past the gun menu of the first life (it closes by itself), into the fight.
            game.Run(12);
        }

        NetworkGame? root;

        // Looked up once: a search of the scenes each frame would count against the frame.
        NetworkGame? Root => root.IsAlive() ? root : root = game.Host.Scenes.FindFirst<NetworkGame>();

        Vector3 lastSpot;
        int stuckFrames,
            dodgeFrames;

        /// <summary>
        /// Plays as a player would: turns towards the nearest living bot, walks at it, fires in bursts once it is in the
        /// sights, and jumps and sidesteps when a wall stops it.
        /// </summary>
        public void Pilot(int frame)
        {
            if (Root is not { Runner: { } runner } match || match.GetPlayer(runner.LocalPlayer)?.ActiveAgent is not { } self)
            {
                Release();
                return;
            }
            var eye = Camera.Main is { } camera ? camera.Transform.Position : self.Transform.Position + Vector3.UnitY * 1.6f;
            var forward = Camera.Main?.Transform.Forward ?? self.Transform.Forward;
            Vector3? nearest = null;
            var players = match.ActivePlayers;
            for (var i = 0; i < players.Count; i++)
                if (players[i].ActiveAgent is { } other && other != self && other.Health is { IsAlive: true })
                {
                    var at = other.Transform.Position + Vector3.UnitY * 1.2f;
                    if (nearest is not { } n || Vector3.DistanceSquared(at, eye) < Vector3.DistanceSquared(n, eye))
                        nearest = at;
                }
            var to = (nearest ?? eye + forward) - eye;
            var yawError = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
            yawError = MathF.IEEERemainder(yawError, MathF.Tau) * Rotations.Rad2Deg;
            var flat = new Vector2(to.X, to.Z).Length();
            var pitchError = (MathF.Atan2(to.Y, flat) - MathF.Asin(Math.Clamp(forward.Y, -1, 1))) * Rotations.Rad2Deg;
            // A quarter of the error each frame, as a hand on a mouse closes on a target.
            Input.InjectMouseDelta(
                new Vector2(Math.Clamp(yawError * 0.25f, -40, 40), Math.Clamp(pitchError * 0.25f, -20, 20)) / AgentInput.DegreesPerCount
            );

            var spot = self.Transform.Position;
            stuckFrames = Vector3.DistanceSquared(spot, lastSpot) < 0.0004f ? stuckFrames + 1 : 0;
            lastSpot = spot;
            if (stuckFrames > 10)
                dodgeFrames = 40;
            var dodging = dodgeFrames-- > 0;
            Input.InjectKey(Key.W, flat > 6 || dodging);
            Input.InjectKey(dodgeFrames > 20 ? Key.A : Key.D, dodging);
            Input.InjectKey(dodgeFrames > 20 ? Key.D : Key.A, false);
            Input.InjectKey(Key.Space, dodging && dodgeFrames % 20 == 0);
            Input.InjectMouseButton(MouseButton.Left, nearest is not null && MathF.Abs(yawError) < 6 && frame % 24 < 14);
        }

        static void Release()
        {
            foreach (var key in (ReadOnlySpan<Key>)[Key.W, Key.A, Key.D, Key.Space])
                Input.InjectKey(key, false);
            Input.InjectMouseButton(MouseButton.Left, false);
        }

        public void Dispose()
        {
            ShooterModule.Shutdown(game.Host);
            game.Dispose();
            StaticState.ResetAll();
        }
    }
}
