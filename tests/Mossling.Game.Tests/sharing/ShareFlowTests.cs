/*
 * Plays screenshot sharing through whole scenes in a headless host, then checks what was read from
 * the screen, what the share sheet shows and what is saved or logged. A test opens a scene, clicks
 * controls by name and steps the frames itself, because a capture, the sheet and the second camera
 * fall on different frames. WatchingReader is put in place of the engine's frame reader during
 * setup; it notes a read and hands it on to the headless reader, so pictures are still filled. The
 * later tests cover the kit scene's reminder, the stored share setting and captures between two
 * points.
 */
using System.Numerics;
using Mossling.Content;
using Mossling.Content.Kit;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Json;
using Mossling.Engine.Platform;
using Mossling.Engine.Storage;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.sharing;

/// <summary>
/// Screenshot sharing played through the real scenes in the headless host: the tidy-up seen by the
/// frame read, the restore a frame later, the sheet and its gate, the completion, and the captures.
/// </summary>
public sealed class ShareFlowTests
{
    /// <summary>The headless read, noting which of the watched objects were on screen when the frame was read.</summary>
    private sealed class WatchingReader(GameEngine engine, params string[] watched) : IFrameReader
    {
        /// <summary>
        /// Does the actual reading, so a test that only watches still gets a picture with pixels in
        /// it.
        /// </summary>
        private readonly HeadlessFrameReader inner = new(engine.Screen);

        /// <summary>
        /// Corner and size of the pixel reads in call order; the size is that of the picture being
        /// filled.
        /// </summary>
        public List<(int X, int Y, int Width, int Height)> Reads { get; } = new();

        /// <summary>
        /// Names gather here over successive pixel reads, but a camera render empties the set
        /// first, so after a render it speaks of that render alone.
        /// </summary>
        public HashSet<string> Shown { get; } = new();

        public List<Camera> Rendered { get; } = new();

        public int FlashFramesBeforeRender { get; set; } = -1;

        public void WantFrame() => inner.WantFrame();

        /// <summary>
        /// The watched names are looked up at the moment of the read, before it is handed on. A
        /// control put away for the picture is one that Find answers with null, so it stays out of
        /// Shown.
        /// </summary>
        public void ReadPixels(Picture into, int x, int y)
        {
            Reads.Add((x, y, into.Width, into.Height));
            foreach (string name in watched)
            {
                if (engine.Find(name) is not null)
                {
                    Shown.Add(name);
                }
            }
            inner.ReadPixels(into, x, y);
        }

        /// <summary>
        /// Starts Shown afresh and looks only for the flash. The flash counts when its Image is
        /// enabled, since the capture switches the image off and finding the object alone would
        /// prove nothing.
        /// </summary>
        public void RenderCamera(Camera camera, Picture into)
        {
            Rendered.Add(camera);
            Shown.Clear();
            if (engine.Find("Flash")?.GetComponent<Image>() is { Enabled: true })
            {
                Shown.Add("Flash");
            }
            inner.RenderCamera(camera, into);
        }
    }

    /// <summary>
    /// Three buttons that must be gone from the picture and the watermark that must be in it, so
    /// one comparison of Shown with "ShareWatermark" checks both.
    /// </summary>
    private static readonly string[] AnimalControls = ["ScreenshotButton", "HomeButton", "KitchenButton", "ShareWatermark"];

    /// <summary>
    /// The sheet is reached through a static member, so this engine is made the current one before
    /// it is read.
    /// </summary>
    private static ShareSheetPanel Sheet(GameEngine engine)
    {
        engine.MakeCurrent();
        return (ShareSheetPanel)ShareSheet.instance!;
    }

    /// <summary>
    /// Follows one capture over two frames: the click's frame tidies the scene and reads it, and
    /// the next frame restores the buttons, removes the watermark and opens the sheet.
    /// </summary>
    [Fact]
    public void The_animal_scenes_button_takes_the_picture_without_its_controls_and_puts_them_back_a_frame_later()
    {
        // Filled in by the setup callback while the run is being built, which is why it is
        // nullable here and used with "!" afterwards.
        WatchingReader? reader = null;
        using var run = new AnimalSceneRun(setup: e => e.Screen.Reader = reader = new WatchingReader(e, AnimalControls));
        run.Game.Advance(1.5f);

        Assert.True(run.Game.Host.Click("ScreenshotButton"));
        // The frame of the click was read at its end: the controls were gone, the name was there.
        Assert.Equal([(0, 0, 1080, 1920)], reader!.Reads);
        Assert.Equal(["ShareWatermark"], reader.Shown);
        Assert.Null(run.Engine.Find("HomeButton"));
        Assert.False(Sheet(run.Engine).IsOpen);

        run.Game.Host.Frame();
        Assert.All(["ScreenshotButton", "HomeButton", "KitchenButton"], name => Assert.NotNull(run.Engine.Find(name)));
        Assert.Null(run.Engine.Find("ShareWatermark"));
        ShareSheetPanel sheet = Sheet(run.Engine);
        Assert.True(sheet.IsOpen);
        Assert.Equal(AnimalScene.SharedMessage, sheet.Message!.Value);
        Assert.Equal((1080, 1920), (sheet.Shown!.Width, sheet.Shown.Height));
        Assert.Equal(TextureFormat.RGB24, sheet.Shown.Format);
        // Checking the last pixel shows that the picture was filled to its end, not merely created
        // with the right size.
        Assert.Equal(HeadlessFrameReader.Grey, sheet.Shown.Pixels[^1]);
        // Still one read: restoring the scene and opening the sheet took no second picture.
        Assert.Single(reader.Reads);
        Assert.Empty(run.Engine.Exceptions);
    }

    /// <summary>
    /// Takes a reveal through the share sheet twice, first cancelling the parental gate and then
    /// answering it, and holds the save open to see the sheet while it waits.
    /// </summary>
    [Fact]
    public void A_reveal_is_saved_to_pictures_only_past_the_gate_and_the_sheet_says_so_once_it_is_written()
    {
        // With Slow set, a save stays pending until the test finishes its job, so the "saving"
        // state can be checked.
        var pictures = new RecordingPictureServices { Slow = true };
        WatchingReader? reader = null;
        using var run = new AnimalSceneRun(keys: (prefs, now) =>
        {
            prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { Coins = 30, MenuTip = true }));
            prefs.SetInt(PrefKeys.SetFood("Panda", 2), 1);
            // The stored time lies one minute behind the game's clock, and with it the reveal is
            // already showing once start-up is over.
            prefs.SetString(PrefKeys.FoodTime("Panda", 2), FoodTimes.Format(now.AddMinutes(-1)));
        }, setup: e =>
        {
            e.Application.Pictures = pictures;
            e.Screen.Reader = reader = new WatchingReader(e, "RevealShareButton", "Close", "ShareWatermark");
        });
        run.PastStartUp();
        run.Game.Advance(3f);
        Assert.True(run.Manager.BFD!.GameObject.ActiveSelf);

        Assert.True(run.Game.Host.Click("RevealShareButton"));
        // The reveal's own share and close buttons were watched too, so this also proves that they
        // were out of the picture.
        Assert.Equal(["ShareWatermark"], reader!.Shown);
        run.Game.Advance(0.6f);
        ShareSheetPanel sheet = Sheet(run.Engine);
        Assert.True(sheet.IsOpen);

        // The gate cancelled: nothing is saved.
        Assert.True(run.Game.Host.Click("SaveToPictures"));
        run.Game.Advance(0.6f);
        Assert.True(sheet.Gate!.IsOpen);
        Assert.True(run.Game.Host.Click("GateCancel"));
        run.Game.Advance(0.6f);
        Assert.Empty(pictures.Saves);

        // A cancelled gate leaves the sheet usable: the same button asks again, and only the
        // answer lets the save through.
        Assert.True(run.Game.Host.Click("SaveToPictures"));
        run.Game.Advance(0.6f);
        Answer(run.Game, sheet.Gate);
        Assert.Single(pictures.Saves);
        // The picture handed over is the very object the sheet shows, not a second capture or a
        // copy.
        Assert.Same(sheet.Shown, pictures.Saves[0].Picture);
        Assert.Equal(ShareSheetPanel.Saving, sheet.Status!.Value);
        // The button is off while the job is pending, so another press cannot start a second save.
        Assert.False(sheet.SaveButton!.Interactable);

        // Written off the loop; the sheet says so on the frame after.
        pictures.Saves[0].Job.Finish(true, "/home/someone/Pictures/mossling-1.png");
        run.Game.Host.Frame();
        // Only the file name is shown: "/home/someone/Pictures/mossling-1.png" becomes
        // "mossling-1.png", without its folders.
        Assert.Equal(ShareSheetPanel.SavedAs + "mossling-1.png", sheet.Status.Value);
        Assert.True(sheet.SaveButton.Interactable);

        Assert.True(run.Game.Host.Click("Close"));
        // The finished save makes the outcome "Shared"; a sheet closed without one logs
        // "Cancelled", as the next test shows.
        Assert.Single(run.Engine.Log.Lines, l => l == "Share sheet closed: Shared");
        Assert.Empty(run.Engine.Exceptions);
    }

    /// <summary>
    /// Checks the end note's group, which is at full alpha while the sheet is open and at 0 after
    /// it closes, even though nothing was shared.
    /// </summary>
    [Fact]
    public void Closing_the_sheet_unshared_still_hides_the_group_and_the_end_is_told_once()
    {
        using GameHost game = KitScene();
        CanvasGroup note = game.Engine.Find("ShareEndNote")!.GetComponent<CanvasGroup>()!;
        Assert.True(game.Host.Click("TakeScreenshoot"));
        game.Advance(0.6f);
        Assert.True(Sheet(game.Engine).IsOpen);
        Assert.Equal(1f, note.Alpha);
        // The buttons' group came back whole.
        Assert.Equal(1f, game.Engine.Find("KitTestButtons")!.GetComponent<CanvasGroup>()!.Alpha);

        // Pressed twice while it goes.
        Assert.True(game.Host.Click("Close"));
        // The second press still lands on the button during the closing, yet the end must be
        // logged a single time.
        Assert.True(game.Host.Click("Close"));
        game.Advance(0.6f);
        Assert.Equal(0f, note.Alpha);
        Assert.False(note.Interactable);
        Assert.Single(game.Engine.Log.Lines, l => l == "Share sheet closed: Cancelled");
        Assert.Empty(game.Engine.Exceptions);
    }

    /// <summary>
    /// Checks a capture of part of the screen by its pixel rectangle, then follows a second-camera
    /// capture frame by frame.
    /// </summary>
    [Fact]
    public void The_kit_scenes_part_of_the_screen_is_the_board_and_the_second_camera_is_taken_after_the_flash()
    {
        WatchingReader? reader = null;
        using GameHost game = KitScene(e => e.Screen.Reader = reader = new WatchingReader(e));
        Assert.True(game.Host.Click("TakePortionShoot"));
        game.Advance(0.6f);
        // The board: 900 × 420 units at (90, 190) of the 1080 × 1920 stage, as many pixels on a 1080 × 1920 screen.
        Assert.Equal([(90, 190, 900, 420)], reader!.Reads);
        Assert.Equal((900, 420), (Sheet(game.Engine).Shown!.Width, Sheet(game.Engine).Shown!.Height));
        Assert.True(game.Host.Click("Close"));
        // Lets the first sheet go before the next capture, so the open sheet checked at the end
        // belongs to the second camera.
        game.Advance(0.6f);

        ShareManager share = Wisp.Share!;
        Image flash = game.Engine.Find("Flash")!.GetComponent<Image>()!;
        // The click switches on both flash and camera, one frame later the flash is still on and
        // nothing is rendered, and the second frame renders the camera and switches both off.
        Assert.True(game.Host.Click("TakeSecondCameraShoot"));
        Assert.True(flash.Enabled);
        Assert.True(share.secondCamera!.Enabled);
        game.Host.Frame();
        Assert.True(flash.Enabled);
        Assert.Empty(reader.Rendered);
        game.Host.Frame();
        Assert.Equal([share.secondCamera], reader.Rendered);
        // Read after the flash went, and without it.
        Assert.DoesNotContain("Flash", reader.Shown);
        Assert.False(flash.Enabled);
        Assert.False(share.secondCamera.Enabled);
        Assert.True(Sheet(game.Engine).IsOpen);
        Assert.Equal((1080, 1920), (Sheet(game.Engine).Shown!.Width, Sheet(game.Engine).Shown!.Height));
        Assert.Empty(game.Engine.Exceptions);
    }

    /// <summary>
    /// Calls the share manager directly and checks that the main camera is still enabled and still
    /// the same one half a second later.
    /// </summary>
    [Fact]
    public void A_scene_without_a_second_camera_keeps_its_own_camera_when_asked_for_one()
    {
        using var run = new AnimalSceneRun();
        run.Game.Advance(1f);
        Camera main = Camera.Main(run.Engine)!;
        Wisp.Share!.TakeSecondCameraScreenshoot();
        run.Game.Advance(0.5f);
        Assert.True(main.Enabled);
        Assert.Same(main, Camera.Main(run.Engine));
    }

    /// <summary>
    /// Checks the one pending notification by its texts and its delay after the click.
    /// </summary>
    [Fact]
    public void The_kit_scenes_reminder_button_sets_a_reminder_15_seconds_ahead()
    {
        using GameHost game = KitScene();
        var notifications = (RecordingNotificationService)game.Engine.Application.Notifications;
        // Read before the click, so the measured delay may include the time the click itself
        // takes; the range of 14.9 to 15.2 seconds leaves room for that.
        DateTime pressed = game.Engine.DeviceClock.Now;
        Assert.True(game.Host.Click("CallNotification"));
        LocalNotification reminder = Assert.Single(notifications.Pending);
        Assert.Equal(("Wispframework", "Custom Notification 01"), (reminder.Title, reminder.Body));
        Assert.InRange((reminder.FireTime - pressed).TotalSeconds, 14.9, 15.2);
    }

    /// <summary>
    /// With nothing stored the setting reads false and 0 is written; a stored 1 or 0 is left as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    public void The_share_setting_reads_as_stored_and_a_fresh_install_stores_0(int? stored, bool expected, int storedAfter)
    {
        using var game = new GameHost(engine =>
        {
            if (stored is int value)
            {
                engine.Prefs.SetInt(SocialShareState.SOCIAL_SHARE_ENABLED_KEY, value);
            }
        }, start: false);
        Assert.Equal(expected, SocialShareState.socialShareEnabled);
        // The default of -1 tells a missing key from a stored 0, which a default of 0 would hide.
        Assert.Equal(storedAfter, game.Engine.Prefs.GetInt(SocialShareState.SOCIAL_SHARE_ENABLED_KEY, -1));
        SocialShareState.socialShareEnabled = !expected;
        // Setting the opposite must reach the preferences at once: true read before gives 0 now,
        // false gives 1.
        Assert.Equal(expected ? 0 : 1, game.Engine.Prefs.GetInt(SocialShareState.SOCIAL_SHARE_ENABLED_KEY, -1));
    }

    /// <summary>
    /// Asks for two rectangles before any frame has passed and checks that neither replaces the
    /// other.
    /// </summary>
    [Fact]
    public void Two_point_captures_started_in_one_frame_round_their_size_and_both_arrive_at_its_end()
    {
        WatchingReader? reader = null;
        using GameHost game = KitScene(e => e.Screen.Reader = reader = new WatchingReader(e));
        ScreenTaker taker = ScreenTaker.instance!;
        var got = new List<Picture>();
        // The second point is the opposite corner, not a size. Here 500.2 - 100.4 = 399.8 becomes
        // 400 and 400.1 - 200.6 = 199.5 becomes 200, while the corner 200.6 is cut down to 200.
        taker.CaptureRect(new Vector2(100.4f, 200.6f), new Vector2(500.2f, 400.1f), got.Add, TextureFormat.RGB24);
        // Halves go to the even number: 10.5 gives a width of 10 and 11.5 a height of 12.
        taker.CaptureRect(new Vector2(0f, 0f), new Vector2(10.5f, 11.5f), got.Add, TextureFormat.RGBA32);
        Assert.Empty(got);
        game.Host.Frame();
        Assert.Equal([(100, 200, 400, 200), (0, 0, 10, 12)], reader!.Reads);
        Assert.Equal([(400, 200), (10, 12)], got.Select(p => (p.Width, p.Height)));
        // Two requests get two pictures, so a later capture cannot overwrite an earlier one.
        Assert.NotSame(got[0], got[1]);
    }

    /// <summary>Types the gate's answer on its keypad and presses OK.</summary>
    private static void Answer(GameHost game, ParentalGate gate)
    {
        string answer = gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The digits are pressed in reading order, on keys named "GateKey" plus the digit; a
        // missing key fails the test here.
        foreach (char digit in answer)
        {
            Assert.True(game.Host.Click("GateKey" + digit));
        }
        Assert.True(game.Host.Click("GateOk"));
    }

    /// <summary>The kit's test scene, opened straight and faded in.</summary>
    private static GameHost KitScene(Action<GameEngine>? setup = null)
    {
        // The host is not started by itself, so the kit scene can be loaded directly. The caller
        // owns the returned host and disposes of it.
        var game = new GameHost(setup, start: false);
        game.Engine.Scenes.LoadScene(KitTestScene.Name);
        game.RunUntilScene(KitTestScene.Name);
        game.Advance(1f);
        return game;
    }
}
