/*
 * Runs the desktop host's whole loop and checks its exit codes, output, screenshot, redraws and
 * reply handling. Each test hands DesktopHost.Run a callback that builds a small scene holding a
 * Behaviour, which counts its own Update calls and notes values in its fields. Run returns only
 * once the loop has ended, through RequestQuit or the screenshot option, so the asserts read those
 * fields afterwards. Four tests open a window and call NeedsDisplay.Ensure first; the one about a
 * missing display clears the environment variables instead.
 */
using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Tests;

public class HostTests
{
    [Fact]
    public void WithoutADisplayTheHostPrintsOneLineAndExitsWithTwo()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("Only Linux needs a display variable.");
        // Environment variables belong to the whole process, so both are kept here and put back in
        // the finally; a failed assert would otherwise leave later tests without a display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        // Turns true only if the host calls the build callback, so the assert below shows that it
        // gave up before building a scene.
        bool built = false;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            int code = DesktopHost.Run(new HostOptions { Error = error, Output = TextWriter.Null }, _ => built = true);
            Assert.Equal(DesktopHost.ExitNoDisplay, code);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        Assert.False(built);
        Assert.Equal(Display.MissingMessage + Environment.NewLine, error.ToString());
    }

    /// <summary>Counts frames and measures what the whole loop allocates once it has settled.</summary>
    private sealed class FrameProbe : Behaviour
    {
        public int Frames;
        public long AllocatedFrom, AllocatedTo;
        public int QuitAtFrame = -1;
        public bool Destroyed;
        protected override void Update()
        {
            Frames++;
            // Frames 20 and 50 bracket 30 whole turns of the loop, drawing included, because both
            // readings are taken at the same point of Update. The earlier frames are left out so
            // that warm-up does not count, and the counter covers the current thread only.
            if (Frames == 20) AllocatedFrom = GC.GetAllocatedBytesForCurrentThread();
            if (Frames == 50) AllocatedTo = GC.GetAllocatedBytesForCurrentThread();
            // The default of -1 never matches, since Frames is at least 1 here; such a probe runs
            // until something else ends the loop.
            if (Frames == QuitAtFrame) DesktopHost.RequestQuit(7);
        }
        protected override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// Call it from inside the build callback: the objects are created without naming a scene, yet
    /// the stillness test finds "Box" through the scene it is given. The box is red and centred,
    /// which the screenshot test relies on when it samples the middle of the window.
    /// </summary>
    private static FrameProbe BuildScene(Scene scene)
    {
        var box = new GameObject("Box");
        box.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        box.AddComponent<Engine.Image>().color = new Engine.Color(1, 0, 0);
        var label = new GameObject("Label");
        label.transform.Place(new Vector2(0.5f, 0.8f), new Vector2(400, 60));
        var text = label.AddComponent<Text>();
        text.text = "Glorantis ₿ 1,000 ✓";
        text.fontSize = 32;
        return box.AddComponent<FrameProbe>();
    }

    [Fact]
    public void HostRunsTheFrameLoopAndWritesTheScreenshotItShows()
    {
        NeedsDisplay.Ensure();
        var path = Path.Combine(Path.GetTempPath(), "glorantis-host-" + Guid.NewGuid().ToString("N") + ".png");
        var output = new StringWriter();
        FrameProbe? probe = null;
        try
        {
            // QuitAtFrame stays unset, so the screenshot ends this run. At 60 frames a second, 1.5
            // seconds is about 90 frames, which leaves room beyond the 50 the probe needs.
            int code = DesktopHost.Run(new HostOptions
            {
                WindowWidth = 450, WindowHeight = 800, Audio = false, Hidden = true,
                ScreenshotPath = path, ScreenshotAfterSeconds = 1.5, Output = output,
            }, scene => probe = BuildScene(scene));

            Assert.Equal(DesktopHost.ExitOk, code);
            Assert.Equal("Screenshot written: " + path + Environment.NewLine, output.ToString());
            Assert.NotNull(probe);
            // Below 50 frames AllocatedTo would still be zero and the figure worked out from it
            // would mean nothing, so this is checked first.
            Assert.True(probe!.Frames >= 50, $"only {probe.Frames} frames ran");
            Assert.True(probe.Destroyed, "the scene was not torn down");
            // This is integer division over the 30 frames between the readings, so a total under
            // 30 bytes rounds to zero.
            long perFrame = (probe.AllocatedTo - probe.AllocatedFrom) / 30;
            Assert.True(perFrame == 0, $"the frame loop allocates {perFrame} bytes a frame");

            var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
            try
            {
                Assert.Equal((450, 800), (image.Width, image.Height));
                // The window's centre falls inside the red box, whose 200 by 100 canvas units come
                // to about 167 by 83 pixels at this window's scale of 450/540.
                var c = Raylib.GetImageColor(image, 225, 400);
                Assert.True(c.R > 200 && c.G < 40 && c.B < 40, $"centre is ({c.R},{c.G},{c.B})");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void RequestQuitEndsTheLoopWithItsCodeAndRestoresTheServices()
    {
        NeedsDisplay.Ensure();
        // Taken before the run, to show afterwards that the host put back the very same object
        // after using its own.
        var browser = Platform.Browser;
        FrameProbe? probe = null;
        IBrowser? during = null;
        string? pasted = null;
        int code = DesktopHost.Run(new HostOptions { WindowWidth = 270, WindowHeight = 480, Audio = false, Hidden = true },
            scene =>
            {
                probe = BuildScene(scene);
                // Set before the first Update. The count of exactly 3 below shows that no further
                // Update follows the frame that asked to quit.
                probe.QuitAtFrame = 3;
                during = Platform.Browser;
                Platform.Clipboard.SetText("code 4821 ✓");
                pasted = Platform.Clipboard.GetText();
            });
        Assert.Equal(7, code);
        Assert.Equal(3, probe!.Frames);
        Assert.IsType<Services.DesktopBrowser>(during);
        Assert.Equal("code 4821 ✓", pasted);
        Assert.Same(browser, Platform.Browser);
        Assert.Null(DesktopHost.Current);
    }

    /// <summary>Leaves a still scene alone for a second, then moves its box, noting what the host drew.</summary>
    private sealed class StillnessProbe : Behaviour
    {
        public GameObject? Box;
        public int Frames;
        public long DrawnAtStart, DrawnAfterStillness, DrawnAfterMove;
        public double StillSeconds;
        private long _stillFrom;

        protected override void Update()
        {
            var host = DesktopHost.Current!;
            Frames++;
            // Ten frames let the first drawing settle before the count is taken.
            if (Frames == 10)
            {
                DrawnAtStart = host.DrawnFrames;
                _stillFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            else if (Frames == 70)
            {
                // Sixty frames, one second at the cap, with nothing changed.
                StillSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(_stillFrom).TotalSeconds;
                // Read before the box moves, so the move's own redraw is not in it. Frame 71 then
                // sees that redraw: counts of 4, 4 and 5 would pass.
                DrawnAfterStillness = host.DrawnFrames;
                Box!.transform.anchoredPosition += new Vector2(3, 0);
            }
            else if (Frames == 71)
            {
                DrawnAfterMove = host.DrawnFrames;
                DesktopHost.RequestQuit();
            }
        }
    }

    [Fact]
    public void AStillSceneIsNotRedrawnForASecondAndAMoveIsDrawnAtOnce()
    {
        NeedsDisplay.Ensure();
        StillnessProbe? probe = null;
        // With VSync off the display does not set the pace, so StillSeconds measures the host's
        // own frame cap.
        int code = DesktopHost.Run(new HostOptions { WindowWidth = 270, WindowHeight = 480, Audio = false, Hidden = true, VSync = false },
            scene =>
            {
                BuildScene(scene);
                probe = new GameObject("Probe").AddComponent<StillnessProbe>();
                probe.Box = scene.Find("Box");
            });
        Assert.Equal(DesktopHost.ExitOk, code);
        Assert.NotNull(probe);
        Assert.Equal(probe!.DrawnAtStart, probe.DrawnAfterStillness);
        Assert.Equal(probe.DrawnAfterStillness + 1, probe.DrawnAfterMove);
        // The undrawn frames still keep the frame cap: a second of them takes a second.
        Assert.InRange(probe.StillSeconds, 0.9, 2.0);
    }

    /// <summary>
    /// Eight calls one after another, each sent from the last one's reply, answered by a thread of their own as
    /// a loopback server answers; notes the frame of each reply and whether one ever ran inside its own send.
    /// </summary>
    private sealed class ChainProbe : Behaviour
    {
        public const int Hops = 8;
        public readonly List<int> ReplyFrames = new();
        public bool RanInsideSend;
        public int Frames;
        private bool _sending;
        private readonly System.Collections.Concurrent.BlockingCollection<Action> _server = new();

        /// <summary>
        /// The dispatcher is fetched here, so the server thread uses only it and the queue. That
        /// thread blocks on the queue until OnDestroy completes it.
        /// </summary>
        protected override void Awake()
        {
            var dispatcher = gameObject.scene.Dispatcher;
            new Thread(() =>
            {
                foreach (var reply in _server.GetConsumingEnumerable())
                {
                    // The reply is queued before the transfer ends, so there is no moment when the
                    // transfer is over and its reply is not yet waiting.
                    dispatcher.Enqueue(reply);
                    Transfers.End();
                }
            }) { IsBackground = true }.Start();
        }

        protected override void OnDestroy() => _server.CompleteAdding();

        protected override void Update()
        {
            Frames++;
            if (Frames == 5) Send();
            // Frame 60 is a way out: if a reply is lost, the test fails on the count instead of
            // hanging.
            if (ReplyFrames.Count == Hops || Frames == 60) DesktopHost.RequestQuit();
        }

        /// <summary>
        /// Sends one call whose reply sends the next, until eight have landed. The flag is up for
        /// the length of this method, so a reply run inside it would see it and latch
        /// RanInsideSend.
        /// </summary>
        private void Send()
        {
            _sending = true;
            Transfers.Begin();
            _server.Add(() =>
            {
                RanInsideSend |= _sending;
                ReplyFrames.Add(Frames);
                if (ReplyFrames.Count < Hops) Send();
            });
            _sending = false;
        }
    }

    [Fact]
    public void ChainedRepliesRunAsTheyLandNotAFrameEachAndNeverInsideTheirSend()
    {
        NeedsDisplay.Ensure();
        ChainProbe? probe = null;
        int code = DesktopHost.Run(new HostOptions { WindowWidth = 270, WindowHeight = 480, Audio = false, Hidden = true },
            scene =>
            {
                BuildScene(scene);
                probe = new GameObject("Chain").AddComponent<ChainProbe>();
            });
        Assert.Equal(DesktopHost.ExitOk, code);
        Assert.Equal(ChainProbe.Hops, probe!.ReplyFrames.Count);
        Assert.False(probe.RanInsideSend);
        // A frame per hop would span eight frames; a busy machine may still push a few hops to the next frame.
        int spanned = probe.ReplyFrames[^1] - probe.ReplyFrames[0] + 1;
        // Replies in frames 6, 6, 6, 6, 6, 7, 7, 7 span 2 and pass; one a frame, from 6 to 13,
        // would span 8.
        Assert.InRange(spanned, 1, 3);
    }
}
