/*
 * Exercises an atlas loader from the outside: a hidden screen is built around it, the screen is
 * shown, and the tests check what loading and hiding did to its sprite, its waiting object and its
 * message receiver. Each test that expects a load registers its resource and runs past the game's
 * first second before it shows the screen. Activating the screen's root starts a load, and
 * deactivating it undoes the result. The loaders share a count of users for each path, which
 * decides when an atlas is unloaded, so the tests follow that count as well as each screen.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Rendering;
using Driftmark.Engine.UI;
using Driftmark.Game.Environment;
using Driftmark.Tests.Engine.Core;

namespace Driftmark.Tests.Game.Environment;

/// <summary>The atlas loader: loading over frames when its screen shows, letting go when it hides, sharing an atlas between loaders.</summary>
public class AtlasLoaderTests : GameTest
{
    private const string Path = "Test/Atlas";

    /// <summary>Counts the completion messages it is sent by name.</summary>
    public sealed class Receiver : Component
    {
        public int loaded;
        public void AtlasReady() => loaded++;
    }

    /// <summary>
    /// Handles to one screen's parts, so a test can inspect them without searching the scene. The
    /// fields start as null and are usable only once MakeScreen has filled them.
    /// </summary>
    private sealed class Screen
    {
        public SceneObject Root = null!;
        public AtlasLoader Loader = null!;
        public UiSprite Sprite = null!;
        public SceneObject Waiting = null!;
        public Receiver Receiver = null!;
    }

    /// <summary>
    /// The factory builds a new object and a new UiAtlas on each run, which lets a test tell a
    /// reload from a kept atlas by reference. The 6 by 3 picture differs from the 10 by 10 sprite
    /// widget, so resizing to pixel-perfect shows. With withAtlas false the object has no
    /// UiAtlasHolder, and the load succeeds without yielding an atlas.
    /// </summary>
    private static ObjectTemplate AtlasTemplate(string name = "atlas", bool withAtlas = true) => new(name, () =>
    {
        var o = new SceneObject("Atlas " + name);
        if (withAtlas)
        {
            var atlas = new UiAtlas(name, new Texture2D(8, 4));
            atlas.AddSprite("Picture", 0, 0, 6, 3);
            o.AddComponent<UiAtlasHolder>().Atlas = atlas;
        }
        return o;
    });

    /// <summary>A hidden screen with a loader, one sprite, one object that waits for the atlas and a receiver.</summary>
    private static Screen MakeScreen(string path = Path)
    {
        var s = new Screen { Root = new SceneObject("Screen") };
        // Hidden before the loader is added, so that nothing loads until the path, sprites and
        // message are set and the test shows the screen.
        s.Root.SetActive(false);
        s.Sprite = Ui.Sprite(s.Root.Transform, "Sprite", "Picture", 10, 10);
        s.Sprite.Atlas = UiAtlas.Empty;
        s.Waiting = Ui.Child(s.Root.Transform, "Waiting");
        s.Waiting.SetActive(false);
        s.Receiver = s.Root.AddComponent<Receiver>();
        s.Loader = s.Root.AddComponent<AtlasLoader>();
        s.Loader.atlasPath = path;
        s.Loader.sprites = [s.Sprite];
        s.Loader.spriteNames = ["Picture"];
        s.Loader.postLoadGOs = [s.Waiting];
        s.Loader.onLoadCompleteMessage = nameof(Receiver.AtlasReady);
        s.Loader.messageTarget = s.Root;
        return s;
    }

    /// <summary>
    /// The loader ignores a screen shown during the game's first second, so a test that expects a
    /// load must call this before showing one.
    /// </summary>
    private void PastTheFirstSecond() => Frames(70);

    [Fact]
    public void Showing_the_screen_loads_the_atlas_over_frames_and_hiding_it_lets_the_atlas_go()
    {
        // Loaded off the main thread, the atlas arrives some frames later, so the test waits with
        // RunUntilReal and not for a fixed number of frames.
        Resources.RegisterOffThread(Path, () => AtlasTemplate());
        PastTheFirstSecond();
        Screen s = MakeScreen();
        s.Root.SetActive(true);
        Assert.False(s.Waiting.ActiveSelf); // not in the same frame
        Assert.True(Host.RunUntilReal(() => s.Loader.loadedAtlas != null));
        UiAtlas atlas = s.Loader.loadedAtlas!;
        Assert.True(atlas.IsLoaded);
        Assert.Same(atlas, s.Sprite.Atlas);
        Assert.Equal("Picture", s.Sprite.SpriteName);
        Assert.Equal((6, 3), (s.Sprite.Width, s.Sprite.Height)); // made pixel-perfect
        Assert.True(s.Waiting.ActiveSelf);
        Assert.Equal(1, s.Receiver.loaded);
        Assert.Equal(1, AtlasLoader.UsersOf(Path));

        s.Root.SetActive(false);
        Assert.False(s.Waiting.ActiveSelf);
        Assert.Same(UiAtlas.Empty, s.Sprite.Atlas);
        // This screen was the only user, so hiding it took the count from 1 to 0 and unloaded the
        // atlas.
        Assert.False(atlas.IsLoaded);
        Assert.Null(s.Loader.loadedAtlas);
        Assert.Null(s.Loader.loadRequest);
        Assert.Equal(0, AtlasLoader.UsersOf(Path));

        // Shown again, it loads again.
        s.Root.SetActive(true);
        Assert.True(Host.RunUntilReal(() => s.Loader.loadedAtlas != null));
        Assert.NotSame(atlas, s.Loader.loadedAtlas);
        Assert.Equal(2, s.Receiver.loaded);
    }

    [Fact]
    public void Nothing_loads_in_the_first_second_of_the_game_nor_from_an_empty_path_and_hiding_still_clears()
    {
        Resources.RegisterOffThread(Path, () => AtlasTemplate());
        Screen early = MakeScreen();
        early.Root.SetActive(true);
        // These frames outlast the first second with the screen still up: a loader shown too early
        // does not try again later by itself.
        Frames(120);
        Assert.Null(early.Loader.loadedAtlas);
        Assert.Equal(0, early.Receiver.loaded);

        Screen empty = MakeScreen("");
        // The waiting object and the sprite's atlas are set by hand to what hiding must undo. Left
        // as MakeScreen made them, they would pass the last two checks even if hiding did nothing.
        empty.Waiting.SetActive(true);
        empty.Sprite.Atlas = new UiAtlas("old", new Texture2D(2, 2));
        empty.Root.SetActive(true);
        Frames(10);
        Assert.True(empty.Waiting.ActiveSelf); // left as it was
        Assert.Null(empty.Loader.loadedAtlas);
        empty.Root.SetActive(false);
        Assert.False(empty.Waiting.ActiveSelf);
        Assert.Same(UiAtlas.Empty, empty.Sprite.Atlas);
    }

    [Fact]
    public void A_missing_path_or_a_resource_that_is_no_template_changes_nothing_and_a_template_without_an_atlas_empties_the_sprites()
    {
        Resources.RegisterAsset("Test/Text", "not a template");
        Resources.Register("Test/Bare", AtlasTemplate("bare", withAtlas: false));
        PastTheFirstSecond();
        // One path has nothing registered, the other holds a plain string. Both must leave the
        // screen untouched and send no message.
        foreach (string path in new[] { "Test/Nowhere", "Test/Text" })
        {
            Screen s = MakeScreen(path);
            UiAtlas before = s.Sprite.Atlas!;
            s.Root.SetActive(true);
            Frames(5);
            Assert.Same(before, s.Sprite.Atlas);
            Assert.False(s.Waiting.ActiveSelf);
            Assert.Equal(0, s.Receiver.loaded);
            Assert.Null(s.Loader.loadedAtlas);
        }
        Screen bare = MakeScreen("Test/Bare");
        bare.Root.SetActive(true);
        Frames(5);
        Assert.Same(UiAtlas.Empty, bare.Sprite.Atlas);
        // A template without an atlas still counts as a finished load: the waiting object appears
        // and the message is sent, though the sprite has only the empty atlas.
        Assert.True(bare.Waiting.ActiveSelf);
        Assert.Equal(1, bare.Receiver.loaded);
    }

    [Fact]
    public void A_loader_disabled_while_loading_shows_nothing_and_keeps_nothing()
    {
        // Holds the factory back so that the loader is surely disabled in the middle of a load.
        using var gate = new ManualResetEventSlim(false);
        Resources.RegisterOffThread(Path, () =>
        {
            // The time limit keeps the loading thread from waiting for ever if the test fails
            // before it opens the gate.
            gate.Wait(TimeSpan.FromSeconds(10));
            return AtlasTemplate();
        });
        PastTheFirstSecond();
        Screen s = MakeScreen();
        s.Root.SetActive(true);
        Frames(3);
        // Kept in a local because letting go clears the loader's own loadRequest, and the test
        // still has to see this request finish.
        ResourceRequest request = s.Loader.loadRequest!;
        Assert.NotNull(request);
        s.Loader.Enabled = false; // the component alone, its screen still up
        gate.Set();
        Assert.True(Host.RunUntilReal(() => request.IsDone));
        // Frames after the request is done, in which a loader still listening would deliver its
        // result.
        Frames(10);
        Assert.False(s.Waiting.ActiveSelf);
        Assert.Same(UiAtlas.Empty, s.Sprite.Atlas);
        Assert.Null(s.Loader.loadedAtlas);
        Assert.Equal(0, s.Receiver.loaded);
        Assert.Equal(0, AtlasLoader.UsersOf(Path));
    }

    [Fact]
    public void Two_loaders_of_one_atlas_share_it_and_the_last_one_to_go_unloads_it()
    {
        Resources.RegisterOffThread(Path, () => AtlasTemplate());
        PastTheFirstSecond();
        // Both are shown before either load has finished, so sharing must also hold for loads that
        // overlap.
        Screen a = MakeScreen(), b = MakeScreen();
        a.Root.SetActive(true);
        b.Root.SetActive(true);
        Assert.True(Host.RunUntilReal(() => a.Loader.loadedAtlas != null && b.Loader.loadedAtlas != null));
        Assert.Same(a.Loader.loadedAtlas, b.Loader.loadedAtlas);
        UiAtlas atlas = a.Loader.loadedAtlas!;
        Assert.Equal(2, AtlasLoader.UsersOf(Path));

        a.Root.SetActive(false);
        // One user is left, 2 less 1, so the atlas must stay loaded for the other screen.
        Assert.True(atlas.IsLoaded);
        Assert.Same(atlas, b.Sprite.Atlas);
        Assert.Equal(1, AtlasLoader.UsersOf(Path));

        // A third loader of the same path takes the loaded atlas at once.
        Screen c = MakeScreen();
        c.Root.SetActive(true);
        // No frame runs between showing the screen and this check, so the loaded atlas must be
        // handed over within the activation itself.
        Assert.Same(atlas, c.Loader.loadedAtlas);
        Assert.Equal(2, AtlasLoader.UsersOf(Path));

        b.Root.SetActive(false);
        c.Root.SetActive(false);
        Assert.False(atlas.IsLoaded);
        Assert.Equal(0, AtlasLoader.UsersOf(Path));
    }

    [Fact]
    public void The_completion_message_reaches_every_component_with_the_operation_and_a_missing_one_is_logged()
    {
        var o = new SceneObject("Target");
        Receiver r1 = o.AddComponent<Receiver>();
        // The result is the number of components reached: 1 here, and 0 below for a name that no
        // component has.
        Assert.Equal(1, AtlasLoader.SendByName(o, nameof(Receiver.AtlasReady)));
        Assert.Equal(1, r1.loaded);
        Assert.Equal(0, AtlasLoader.SendByName(o, "NoSuchOperation"));
        Assert.Contains(Log.RecentLines, l => l.Contains("NoSuchOperation", StringComparison.Ordinal));
        Assert.Equal(0, AtlasLoader.SendByName(o, ""));
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }
}
