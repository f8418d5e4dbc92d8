using System.Diagnostics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests;

/// <summary>The shooter installed in a fresh headless hub with its own preference folder.</summary>
public static class ShooterGame
{
    /// <summary>A fresh hub; given a <paramref name="home"/>, one that finds what an earlier run there stored.</summary>
    public static HeadlessGame Create(string? home = null, string deviceID = "tester")
    {
        Log.WriteToConsole = false;
        var game = new HeadlessGame(options: new EngineOptions { HomeDirectory = home ?? Directory.CreateTempSubdirectory().FullName });
        ShooterModule.Install(game.Host, ["-deviceID", deviceID], backend: null);
        return game;
    }

    /// <summary>
    /// Steps the hub until <paramref name="condition"/> holds, sleeping between frames so that datagrams over real
    /// sockets arrive as they would between real frames; throws after <paramref name="seconds"/> of wall time.
    /// </summary>
    public static void StepUntil(this HeadlessGame game, Func<bool> condition, string what, double seconds = 60, int sleepMilliseconds = 1)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
                throw new TimeoutException("Timed out waiting for " + what);
            game.Host.Step();
            Thread.Sleep(sleepMilliseconds);
        }
    }

    /// <summary>Steps the hub for <paramref name="seconds"/> of wall time, as <see cref="StepUntil"/> does.</summary>
    public static void StepFor(this HeadlessGame game, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            game.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Takes the start scene's road to the menu and waits until it is active.</summary>
    public static HeadlessGame ToMenu(this HeadlessGame game) =>
        game.Load("Varnholt-Scene").RunUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 20, "the menu");

    /// <summary>A match for one player on this machine, in the local lobby, as the menu's own sessions are asked for.</summary>
    public static SessionRequest SoloSession(string userID, string sessionName, EGameplayType type, string? scenePath = null) =>
        new()
        {
            UserID = userID,
            GameMode = GameMode.Single,
            SessionName = sessionName,
            ScenePath = scenePath ?? Content.VarnholtDefaults.GameScenePath,
            GameplayType = type,
            MaxPlayers = 8,
            CustomLobby = Matchmaking.LobbyName,
            Region = "local",
            IPAddress = "",
        };

    /// <summary>A host in this process with one extra client peer beside it, as <c>U</c> and <c>U.1</c>.</summary>
    public static SessionRequest HostAndClient(string sessionName, EGameplayType type) =>
        SoloSession("U", sessionName, type) with
        {
            GameMode = GameMode.Host,
            ExtraPeers = 1,
        };
}
