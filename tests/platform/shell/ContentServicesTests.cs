/*
 * Exercises image loading, player avatars, spawned content and skins against a loopback server and
 * a fresh engine host. Coroutines move only while the host runs frames, so the tests start the
 * work and then step the host until a condition holds. The server's list of requests shows whether
 * an address was really fetched, not just whether an error came back.
 */
using Microsoft.AspNetCore.Http;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.SDK;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.Platform.Tests.Shell;

public class ContentServicesTests
{
    /// <summary>
    /// Has no behaviour of its own: it gives a routine a component to run on and the spawn template
    /// something to hold.
    /// </summary>
    sealed class Loader : Component { }

    /// <summary>
    /// Runs one load to its end and returns what the callbacks delivered. The end is signalled by
    /// the wrapping routine and not by a callback, so a load that called neither would return two
    /// nulls instead of hanging.
    /// </summary>
    static (Texture2D? Texture, string? Error) Load(EngineHost host, string? url)
    {
        Texture2D? texture = null;
        string? error = null;
        var done = false;
        var loader = new Entity("Loader").AddComponent<Loader>();
        loader.StartRoutine(Finish(ImageLoader.LoadTexture(url, t => texture = t, e => error = e), () => done = true));
        host.Until(() => done);
        return (texture, error);
    }

    static System.Collections.IEnumerator Finish(System.Collections.IEnumerator inner, Action done)
    {
        // The host runs the inner routine to completion before resuming here, so done fires after
        // its last step.
        yield return inner;
        done();
    }

    [Fact]
    public void Images_come_only_from_web_addresses()
    {
        // Two by two pixels at four bytes each, 16 bytes in all.
        var png = Png.Encode(new byte[2 * 2 * 4], 2, 2);
        using var server = new TestHttpServer(c =>
        {
            if (c.Request.Path == "/missing")
                c.Response.StatusCode = 404;
            return c.Request.Path == "/missing" ? Task.CompletedTask : c.Response.Body.WriteAsync(png).AsTask();
        });
        using var host = new EngineHost();

        var (texture, error) = Load(host, server.BaseUrl + "/avatar.png");
        Assert.Null(error);
        Assert.Equal(2, texture!.Width);

        Assert.Equal(ImageLoader.EmptyUrlError, Load(host, "").Error);
        foreach (var peer in new[] { "file:///etc/passwd", "/home/me/avatar.png", "ftp://127.0.0.1/a.png", "javascript:alert(1)" })
        {
            // The count is taken before each refused address, so an equal count afterwards shows
            // that no request reached the server.
            var before = server.Requests.Count;
            var refused = Load(host, peer);
            Assert.Null(refused.Texture);
            Assert.StartsWith("Load Texture Error: only http and https", refused.Error);
            Assert.Equal(before, server.Requests.Count);
        }
        var failed = Load(host, server.BaseUrl + "/missing");
        Assert.Null(failed.Texture);
        Assert.Contains("404", failed.Error);
    }

    [Fact]
    public async Task A_download_that_fails_gives_its_reason_and_never_throws()
    {
        var png = Png.Encode(new byte[2 * 2 * 4], 2, 2);
        using var server = new TestHttpServer(c =>
        {
            if (c.Request.Path == "/missing")
                c.Response.StatusCode = 404;
            // One byte past the limit, the smallest excess, already has to be refused.
            if (c.Request.Path == "/huge")
                return c.Response.Body.WriteAsync(new byte[ImageLoader.MaxBytes + 1]).AsTask();
            // A missing path ends here with the 404 set above and an empty body.
            return c.Request.Path == "/banner.png" ? c.Response.Body.WriteAsync(png).AsTask() : Task.CompletedTask;
        });

        // No engine host exists in this test, so the download has to finish without frames being
        // run.
        var (bytes, error) = await ImageLoader.TryDownload(server.BaseUrl + "/banner.png");
        Assert.Null(error);
        Assert.Equal(2, ImageLoader.TryDecode(bytes!, "banner", "[Test]")!.Width);

        foreach (
            var (url, reason) in new[]
            {
                ("file:///etc/passwd", "only http and https"),
                (server.BaseUrl + "/missing", "404"),
                (server.BaseUrl + "/huge", "too large"),
            }
        )
        {
            var failed = await ImageLoader.TryDownload(url);
            Assert.Null(failed.Bytes);
            Assert.Contains(reason, failed.Error);
        }
        // Three bytes that form no image give null and not an exception.
        Assert.Null(ImageLoader.TryDecode([1, 2, 3], "banner", "[Test]"));
    }

    [Fact]
    public void An_avatar_set_on_a_hidden_panel_loads_when_the_panel_is_shown()
    {
        var png = Png.Encode(new byte[4 * 4 * 4], 4, 4);
        using var server = new TestHttpServer(c => c.Response.Body.WriteAsync(png).AsTask());
        using var host = new EngineHost();
        var panel = new Entity("Panel");
        var image = new Entity("Image").AddComponent<Engine.UI.Image>();
        var data = panel.AddComponent<PlayerDataUI>();
        data.playerImage = image;
        // Hidden before the avatar is set, while the image sits on an entity of its own. Five
        // frames must pass without a request; showing the panel must then cause exactly one.
        panel.SetActive(false);
        data.SetPlayerAvatar(server.BaseUrl + "/a.png");
        host.RunFrames(5);
        Assert.Empty(server.Requests);
        panel.SetActive(true);
        host.Until(() => image.Texture is not null);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void The_initial_stays_off_the_disc_while_its_picture_loads_and_comes_back_when_none_arrives()
    {
        using var server = new TestHttpServer(c =>
        {
            c.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        using var host = new EngineHost();
        var data = new Entity("Player").AddComponent<PlayerDataUI>();
        data.playerImage = new Entity("Image").AddComponent<Engine.UI.Image>();
        data.initialText = new Entity("Initial").AddComponent<Engine.UI.Label>();
        data.playerNameText = new Entity("Name").AddComponent<Engine.UI.Label>();
        data.SetPlayerName("Guest 42");
        data.SetPlayerAvatar(server.BaseUrl + "/missing.png");
        // Checked before any frame has run, so the initial has to be hidden by the call itself.
        Assert.False(data.initialText.Entity.ActiveSelf);
        // The coroutine field returns to null when the attempt is over, which also marks the end
        // of a failed load. Then the first letter of "Guest 42", "G", is visible again.
        host.Until(() => data.avatarCoroutine is null);
        Assert.Equal((true, "G"), (data.initialText.Entity.ActiveSelf, data.initialText.Text));
    }

    [Fact]
    public void Spawned_content_is_counted_released_once_and_unknown_values_are_ignored()
    {
        using var host = new EngineHost();
        Resources.Register("Pools/Coin", Template.Build("Coin", root => root.AddComponent<Loader>()));
        // Only the first call gives a valid handle; repeating the initialisation is harmless but
        // returns an invalid one.
        Assert.True(AddressableSpawningManager.Init().IsValid);
        Assert.False(AddressableSpawningManager.Init().IsValid);

        var pool = new Entity("Pool");
        var op = AddressableSpawningManager.Spawn("Pools/Coin", pool.Transform);
        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);
        Assert.Same(pool.Transform, op.Result!.Transform.Parent);
        Assert.Equal(1, AddressableSpawningManager.Handles[op]);

        // An unregistered key is reported through the status, so callers have to check it before
        // using the result.
        var missing = AddressableSpawningManager.Spawn("Pools/Nothing", pool.Transform);
        Assert.Equal(AsyncOperationStatus.Failed, missing.Status);

        // Null, a key and an entity that was not spawned are all ignored, which the check that the
        // pool is still alive confirms.
        AddressableSpawningManager.Release(null);
        AddressableSpawningManager.Release("Pools/Coin");
        AddressableSpawningManager.Release(pool); // not made by a spawn
        AddressableSpawningManager.Release(op.Result);
        host.RunFrames(1);
        Assert.False(op.Result.IsAlive());
        Assert.True(pool.IsAlive());
        // The content was already released through its entity. Releasing the operation as well
        // must not throw, and no count may remain for it.
        AddressableSpawningManager.Release(op);
        Assert.False(AddressableSpawningManager.Handles.ContainsKey(op));
    }

    sealed class Ship : ISkinnable
    {
        /// <summary>
        /// Stays null until a skin is applied, which lets the test tell a ship that was never
        /// reached.
        /// </summary>
        public SkinData? Worn;

        public void ApplySkin(SkinData skin) => Worn = skin;
    }

    [Fact]
    public void The_first_skinnable_of_a_slot_wins_and_either_one_unregisters_it()
    {
        using var host = new EngineHost();
        var skins = SkinsSystem.Instance!;
        var (first, second) = (new Ship(), new Ship());
        skins.RegisterSkinnable("ship", first);
        // The slot is already taken, so this registration does not replace the first ship: only
        // that one gets the gold skin below.
        skins.RegisterSkinnable("ship", second);
        skins.skinsDict["ship"] = new ItemData { associatedSkins = [new SkinData { key = "gold", skinReference = "Skins/Gold" }] };
        skins.ApplySkinToAllSkinnables("gold");
        Assert.Equal("Skins/Gold", first.Worn!.skinReference);
        Assert.Null(second.Worn);
        // Passes the ship that lost the slot, yet the slot is emptied: removal goes by the slot
        // name and not by which object holds it.
        skins.UnregisterSkinnable("ship", second);
        Assert.Empty(skins.skinnables);
    }
}
