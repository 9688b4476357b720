/*
 * Runs the game inside this process and steers it, through a callback on its frames, to one named
 * screen to photograph. Request.Parse resolves the arguments to an entry of Screens.All;
 * Browser.Run starts the game with Driver.Frame; Driver then prepares the record, plays the
 * entry's moves one by one, waits, asks for the shot and closes the game. Run gets control back
 * only when the game has ended, so a failure met during a frame is kept in Driver.Problem until
 * then. The exit code is 2 for bad arguments and 0 for success.
 */
using System.Diagnostics;
using System.Globalization;
using Glimtide;
using Glimtide.Desktop;
using Glimtide.Engine;
using Glimtide.Engine.Input;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.UI;
using Glimtide.Tools.ScreenBrowser;

// Usage: dotnet run --project tools/ScreenBrowser -c Release -- --screen NAME --out FILE.png [--level N] [--coins N]
//        [--wait SECONDS] [game switches...]; --list names the screens.
// Starts the desktop program on a fresh data folder, plays the record forward to the state asked
// for, opens the screen the way the game does (its buttons, its hubs) and writes the frame.
return Browser.Run(args);

namespace Glimtide.Tools.ScreenBrowser
{
    internal static class Browser
    {
        private const string Usage = """
            Usage: ScreenBrowser --screen NAME --out FILE.png [options] [game switches]
              --screen NAME      the screen to open (--list names them)
              --out FILE         where the screenshot goes (PNG)
              --level N          the level the record has reached, as the top bar counts (default 1: a first start);
                                 the levels before it are won as the game books a win, each for the next photo
              --coins N          the coins the record holds after that
              --wait SECONDS     game time from the screen showing to the shot (default 1)
              --all-photos       every photo of the album won (330), as after a long run of play
              --memory           print the resident memory (VmRSS) just before the shot
              --list             the screens, by scene, and exit
            Other switches go to the game (e.g. --window-size 1920x1080, --cache-dir DIR, --time-scale X).
            The record lives in a temporary data folder that goes afterwards; the drawn photos are
            taken from (or drawn into) the game's own cache folder unless --cache-dir says otherwise.
            """;

        public static int Run(string[] args)
        {
            Request request;
            try
            {
                request = Request.Parse(args);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("ScreenBrowser: " + e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
            if (request.Help)
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (request.List)
            {
                foreach (var group in Screens.All.GroupBy(s => s.Scene))
                {
                    Console.WriteLine(group.Key + ":");
                    foreach (var s in group) Console.WriteLine($"  {s.Name,-14} {s.About}");
                }
                return 0;
            }

            // The fresh GUID keeps runs from sharing a record, even when two go at once.
            var dataDir = Path.Combine(Path.GetTempPath(), "glimtide-screen-" + Guid.NewGuid().ToString("N"));
            try
            {
                var game = new List<string> { "--data-dir", dataDir };
                // A fresh data folder would not need a fresh cache: pointing at the user's cache
                // lets photos already drawn be reused. An explicit --cache-dir in the passed-on
                // switches suppresses this default.
                if (!request.GameArgs.Contains("--cache-dir")) game.AddRange(["--cache-dir", DesktopFolders.ForThisUser().Cache]);
                game.AddRange(request.GameArgs);
                var driver = new Driver(request);
                // Blocks until the game has ended. Problem is looked at before the code, because a
                // close requested by the driver need not give a failing code.
                int code = Glimtide.Desktop.Program.Start([.. game], driver.Frame);
                if (driver.Problem != null)
                {
                    Console.Error.WriteLine("ScreenBrowser: " + driver.Problem);
                    return 1;
                }
                // A game that ends with 0 but leaves no file at the path, such as one closed by
                // hand before the shot, still returns 1.
                if (code != 0 || !File.Exists(request.Out))
                {
                    Console.Error.WriteLine($"ScreenBrowser: the game ended with code {code} and {(File.Exists(request.Out) ? "a" : "no")} screenshot");
                    return code != 0 ? code : 1;
                }
                Console.WriteLine($"wrote {request.Out}: {request.Screen.Name} at level {request.Level}");
                return 0;
            }
            finally
            {
                // Cleaning up is best effort: an exception leaving this block would replace the
                // result already being returned. A folder that was never created is covered too,
                // since DirectoryNotFoundException is an IOException.
                try { Directory.Delete(dataDir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// The checked arguments. Level 1 means no wins to book, and a null Coins leaves the record's
    /// own count alone. When List or Help is set the other values are filler, so Run tests those
    /// two first.
    /// </summary>
    internal sealed record Request(Screen Screen, string Out, int Level, int? Coins, double Wait, string[] GameArgs, bool List = false, bool Help = false, bool Memory = false, bool AllPhotos = false)
    {
        /// <summary>
        /// Run supplies its own --data-dir and Driver takes its own screenshot, so the same
        /// switches from the caller would compete with them; Parse answers these names with an
        /// error instead of passing them on.
        /// </summary>
        private static readonly string[] Refused = ["--data-dir", "--config-dir", "--screenshot", "--screenshot-at", "--bench-frames", "--bench-start"];

        public static Request Parse(string[] args)
        {
            string? screen = null, output = null;
            int level = 1;
            int? coins = null;
            double wait = 1;
            bool memory = false, allPhotos = false;
            var game = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Moves the loop's own index, so a value is not read again as a switch: for
                // "--level 5" this steps i onto "5", and the loop's i++ then steps past it.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
                switch (a)
                {
                    // This and --list return at once, so --screen and --out are not demanded and
                    // later arguments go unread. A bad argument placed earlier still throws.
                    case "--help" or "-h": return Empty with { Help = true };
                    case "--list": return Empty with { List = true };
                    case "--screen": screen = Value(); break;
                    case "--out": output = Value(); break;
                    case "--memory": memory = true; break;
                    case "--all-photos": allPhotos = true; break;
                    // The limit is one above the highest level id because SetState books Level - 1
                    // wins: the top value books HighestLevelId of them.
                    case "--level": level = Number(a, Value(), 1, ResultUI.HighestLevelId + 1); break;
                    case "--coins": coins = Number(a, Value(), 0, int.MaxValue); break;
                    case "--wait":
                        // The invariant culture makes "1.5" mean one and a half seconds whatever
                        // the machine's locale. Both ends of the range are accepted.
                        if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out wait) || wait is < 0 or > 600)
                            throw new ArgumentException("--wait takes seconds from 0 to 600");
                        break;
                    default:
                        if (Refused.Contains(a)) throw new ArgumentException($"{a} is the browser's to set");
                        // Switches and their values pass through one argument at a time in their
                        // given order, so "--window-size 1920x1080" arrives as two entries. A
                        // misspelt browser switch therefore goes to the game as well.
                        game.Add(a);
                        break;
                }
            }
            if (screen == null) throw new ArgumentException("--screen is needed");
            if (output == null) throw new ArgumentException("--out is needed");
            // The name must match exactly, case included.
            var found = Screens.All.FirstOrDefault(s => s.Name == screen)
                ?? throw new ArgumentException($"no screen '{screen}'; the screens: {string.Join(", ", Screens.All.Select(s => s.Name))}");
            // The path is made absolute before the game starts, so a later change of working
            // directory cannot move the output.
            return new Request(found, Path.GetFullPath(output), level, coins, wait, [.. game], Memory: memory, AllPhotos: allPhotos);
        }

        /// <summary>
        /// Base for the --help and --list requests, which Run answers before it reads the screen or
        /// the path.
        /// </summary>
        private static Request Empty => new(Screens.All[0], "", 1, null, 1, []);

        /// <summary>
        /// Text that is not a number, a number outside the inclusive range and one too big for an
        /// int all give the same message: "--coins -1" fails on the minimum, "--coins 3000000000"
        /// already fails to parse.
        /// </summary>
        private static int Number(string name, string text, int min, int max) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? n
                : throw new ArgumentException($"{name} takes a whole number from {min} to {max}");
    }

    /// <summary>One thing a player (or the game) does on the way to a screen, once <see cref="Ready"/> holds.</summary>
    internal sealed record Move(string What, Func<RaylibHost, bool> Ready, Action<RaylibHost> Act);

    /// <summary>A screen: the scene it is in, the moves that open it from there, and how to tell it shows.</summary>
    internal sealed record Screen(string Name, string Scene, string About, Move[] Moves, Func<RaylibHost, bool> Shown);

    /// <summary>
    /// The table of screens and the helpers that build it. The table is created while the arguments
    /// are parsed, before the game runs, so entries hold lambdas that look up hubs and buttons only
    /// when a frame asks. Reading Menu or Game directly while building an entry would throw.
    /// </summary>
    internal static class Screens
    {
        /// <summary>
        /// Read anew on each use, so it follows whichever hub is current. The exception, like the
        /// others thrown here, ends up in Driver.Frame, which stops the run with its message.
        /// </summary>
        private static MainUI_System Menu => MainUI_System.Ins ?? throw new InvalidOperationException("the menu's hub is gone");

        private static GameUI_System Game => GameUI_System.Ins ?? throw new InvalidOperationException("the game's hub is gone");

        /// <summary>
        /// The scene name alone is not enough: a move let through before the hub exists would throw
        /// in Menu and end the run instead of waiting.
        /// </summary>
        private static bool InMenu(RaylibHost h) => h.Scenes.ActiveSceneName == GlimtideGame.MenuSceneName && MainUI_System.Ins != null;

        private static bool InGame(RaylibHost h) => h.Scenes.ActiveSceneName == GlimtideGame.GameSceneName && GameUI_System.Ins != null;

        /// <summary>A button on the home screen, by its object's name wherever the layout puts it.</summary>
        private static Func<Button> Home(string name) => () =>
            Named(Menu.HomeUI.Owner, name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"the home screen has no {name}");

        /// <summary>
        /// Searches depth first: a child is tested before its own descendants, and those before the
        /// next sibling, so the first match in that order wins. The starting object itself is not
        /// tested.
        /// </summary>
        private static SceneObject? Named(SceneObject under, string name)
        {
            for (int i = 0; i < under.ChildCount; i++)
            {
                var child = under.GetChild(i);
                if (child.Name == name) return child;
                if (Named(child, name) is { } found) return found;
            }
            return null;
        }

        /// <summary>A button's click, as a player's: the button is found when it is pressed, its scene being built later.</summary>
        private static Move Click(string what, Func<RaylibHost, bool> ready, Func<Button> button) => new(what, ready, _ => button().Click());

        /// <summary>
        /// The button's object name also serves as the move's label in the log. A screen that is
        /// still null counts as not shown, so the driver goes on waiting.
        /// </summary>
        private static Screen MenuScreen(string name, string about, string button, Func<UIBase?> screen) =>
            new(name, GlimtideGame.MenuSceneName, about, [Click(button, InMenu, Home(button))], _ => screen() is { IsShown: true });

        /// <summary>
        /// From the home screen into a level, as a player starts one: Play, past the special photo's
        /// offer on a special level (its skip opens the usual choice), then the first photo's start.
        /// </summary>
        private static readonly Move[] IntoLevel =
        [
            Click("playBtn", InMenu, () => Menu.HomeUI.playBtn),
            new("past a special level's offer", h => InMenu(h) && (Menu.LevelSelectUI.IsShown || Menu.SpecialLevelUI.IsShown), _ =>
            {
                // On an ordinary level the choice is already showing, so this move does nothing
                // and just counts as done. On a special one the skip is clicked, and the next move
                // waits for the choice to appear.
                if (!Menu.LevelSelectUI.IsShown) Menu.SpecialLevelUI.skipBtn.Click();
            }),
            Click("startBtn1", h => InMenu(h) && Menu.LevelSelectUI.IsShown, () => Menu.LevelSelectUI.startBtn1),
        ];

        /// <summary>
        /// The three IntoLevel moves come first, so "win" has four in all. InGame is tested before
        /// the screen is read, because Game throws while its hub is missing.
        /// </summary>
        private static Screen GameScreen(string name, string about, Move[] moves, Func<UIBase?> screen) =>
            new(name, GlimtideGame.GameSceneName, about, [.. IntoLevel, .. moves], h => InGame(h) && screen() is { IsShown: true });

        /// <summary>One notch of the wheel over the album's middle; true once its grid is at the end.</summary>
        private static bool WheelDown(RaylibHost h)
        {
            var scroll = Menu.AlbumUI!.wholeView?.GetComponent<ScrollContent>() ?? throw new InvalidOperationException("the album has no grid");
            // A range of 0 is not taken as the end, so the wheel keeps turning until there is
            // something to scroll. The half unit absorbs rounding: with a range of 1000, an offset
            // of 999.5 is enough.
            if (scroll.ScrollRange > 0 && scroll.ScrollOffset >= scroll.ScrollRange - 0.5f) return true;
            // The notch is only queued here, so its effect is judged on a later call.
            h.QueuePointer(new PointerInput(PointerAction.Wheel, h.WindowSize / 2, -1));
            return false;
        }

        private static Move InLevel(string what, Action act) => new(what, InGame, _ => act());

        /// <summary>
        /// Must stay below IntoLevel: static fields are initialised in textual order, and
        /// GameScreen spreads that array while this one is built, so it would still be null. The
        /// order also sets that of the --list output, and the first entry serves as filler in
        /// Request.Empty.
        /// </summary>
        public static readonly Screen[] All =
        [
            new("home", GlimtideGame.MenuSceneName, "the home screen", [], h => InMenu(h) && Menu.HomeUI.IsShown),
            MenuScreen("levels", "the photo choice before a level (Play)", "playBtn", () => Menu.LevelSelectUI),
            new("special", GlimtideGame.MenuSceneName, "the special photo's offer on Play at a special level (--level 5, 10, ...)",
                [Click("playBtn", InMenu, () => Menu.HomeUI.playBtn)], _ => Menu.SpecialLevelUI.IsShown),
            MenuScreen("settings", "the settings, from the home screen", "setBtn", () => Menu.SetUI),
            MenuScreen("reveal", "the part reveal (Reveal)", "roleBtn", () => Menu.DynamicRoleUI),
            MenuScreen("album", "the album (Album)", "albumBtn", () => Menu.AlbumUI),
            new("photo", GlimtideGame.MenuSceneName, "the first won photo, opened from the album (--level 2 or more)",
            [
                Click("albumBtn", InMenu, Home("albumBtn")),
                new("the first won photo", h => InMenu(h) && Menu.AlbumUI is { IsShown: true }, _ =>
                {
                    // Takes the first unlocked item in the album's order. A first start with
                    // neither wins nor --all-photos may have none, and the message then becomes
                    // the driver's problem.
                    var item = Menu.AlbumUI!.wholeItems.FirstOrDefault(i => i.roleData is { Unlocked: true })
                        ?? throw new InvalidOperationException("the album holds no won photo: ask for --level 2 or more");
                    item.AlbumClick();
                }),
            ], _ => Menu.ShowPhotoUI is { IsShown: true }),
            new("album-scrolled", GlimtideGame.MenuSceneName, "the album scrolled to its end with the wheel, a notch a frame",
            [
                Click("albumBtn", InMenu, Home("albumBtn")),
                // Ready turns the wheel once each frame it is asked, and holds once the end shows.
                new("the wheel down to the end", h => InMenu(h) && Menu.AlbumUI is { IsShown: true } && WheelDown(h), _ => { }),
            ], _ => Menu.AlbumUI is { IsShown: true }),
            MenuScreen("date", "the date with the first character (Date)", "dateBtn", () => Menu.DateUI),
            MenuScreen("shop", "the coin shop (+)", "shopBtn", () => Menu.ShopUI),
            MenuScreen("exit", "the exit question", "exitBtn", () => Menu.ExitUI),
            new("board", GlimtideGame.GameSceneName, "a level's board and tray, as it starts", IntoLevel, InGame),
            GameScreen("game-settings", "the settings, from a level's top bar", [InLevel("setBtn", () => Game.setBtn.Click())], () => Game.SetUI),
            GameScreen("win", "the win screen: the board reports its last target gone", [InLevel("the win", () => Game.Win())], () => Game.WinUI),
            GameScreen("lose", "the lose screen: the board finds no piece fits", [InLevel("the loss", () => Game.GameOver())], () => Game.LoseUI),
            GameScreen("result", "the result after a win (the win screen's continue)",
            [
                InLevel("the win", () => Game.Win()),
                Click("nextBtn", h => InGame(h) && Game.WinUI.IsShown, () => Game.WinUI.nextBtn),
            ], () => Game.ResultUI),
            GameScreen("coin", "the coin gift, from the top bar's coins", [InLevel("coinBtn", () => Game.coinBtn.Click())], () => Game.CoinUI),
            GameScreen("gift", "the re-deal gift offered when no piece fits", [InLevel("the gift", () => Game.GiftUI?.Show())], () => Game.GiftUI),
            new("classic", GlimtideGame.ClassicSceneName, "a classic game as it starts (Classic)",
                [Click("classicBtn", InMenu, () => Menu.HomeUI.classicBtn ?? throw new InvalidOperationException("the home screen has no Classic button"))],
                h => h.Scenes.ActiveSceneName == GlimtideGame.ClassicSceneName),
        ];
    }

    /// <summary>Runs after every frame of the game: the state, past the loading bar, the moves, the wait, the shot, the quit.</summary>
    internal sealed class Driver(Request request)
    {
        // Guards against a screen that never comes; it measures nothing.
        private static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(3);

        /// <summary>
        /// Real time, running from the driver's construction, so the game's start-up counts towards
        /// the limit. The wait before the shot uses the host's clock instead.
        /// </summary>
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// Each flag turns true once and is not reset. After closing is set, Frame ignores whatever
        /// frames the game still runs.
        /// </summary>
        private bool stateSet, shotAsked, closing;
        /// <summary>
        /// The index of the next move to play, and the frames counted since the last one; frames in
        /// the loading scene are not counted.
        /// </summary>
        private int move, framesSinceMove;
        /// <summary>
        /// Game time when the screen was first seen showing; negative until then.
        /// </summary>
        private double shownAt = -1;

        /// <summary>
        /// Null as long as the driver has met no failure. Browser.Run reads it after the game has
        /// ended.
        /// </summary>
        public string? Problem { get; private set; }

        public void Frame(RaylibHost host)
        {
            if (closing) return;
            try
            {
                // The lookups in Screens report a missing hub, button or photo with
                // InvalidOperationException, which becomes a tidy stop. Other exception types pass
                // on to the caller.
                Step(host);
            }
            catch (InvalidOperationException e)
            {
                Stop(host, e.Message);
            }
        }

        private void Step(RaylibHost host)
        {
            // Tested ahead of the loading check, so a loading bar that never finishes also ends
            // the run.
            if (clock.Elapsed > GiveUpAfter)
            {
                Stop(host, $"'{request.Screen.Name}' did not open in {GiveUpAfter.TotalMinutes} minutes (at move {move} of {request.Screen.Moves.Length})");
                return;
            }
            if (!stateSet)
            {
                // Done on the first frame, before any move, so the screens opened later find the
                // prepared record.
                SetState(host);
                stateSet = true;
            }
            var scene = host.Scenes.ActiveSceneName;
            if (scene == GlimtideGame.LoadSceneName)
            {
                // A key skips the rest of the loading bar once its work is done, as a player's would.
                if (host.FindObjectOfType<LoadUI>() is { IsReady: true })
                {
                    host.QueueKeyDown(Key.Space);
                    host.QueueKeyUp(Key.Space);
                }
                return;
            }

            framesSinceMove++;
            var screen = request.Screen;
            // Plays at most one move a frame. The counter restarts at 0 after each, so the next
            // can come on the third frame at the earliest. The count is tested first, so Ready is
            // not called before then; that matters for album-scrolled, whose Ready turns the
            // wheel.
            if (move < screen.Moves.Length)
            {
                // A frame or two between moves: what the last one opened has started.
                if (framesSinceMove < 3 || !screen.Moves[move].Ready(host)) return;
                screen.Moves[move].Act(host);
                host.Log.Info($"screen browser: {screen.Moves[move].What}");
                move++;
                framesSinceMove = 0;
                return;
            }
            if (shownAt < 0)
            {
                // With no moves, as for "home", the three frames are counted from leaving the
                // loading scene. Once the screen has been seen, Shown is not asked again.
                if (framesSinceMove >= 3 && screen.Shown(host)) shownAt = host.Clock.Time;
                return;
            }
            if (!shotAsked)
            {
                // With a wait of 0 the shot is asked for on the frame after the screen was seen.
                if (host.Clock.Time - shownAt < request.Wait) return;
                if (request.Memory)
                {
                    // These heap figures describe the latest garbage collection, whereas the
                    // resident size is read at this moment.
                    var gc = GC.GetGCMemoryInfo();
                    Console.WriteLine($"resident: {ResidentMiB():F1} MiB on {request.Screen.Name}, {request.Wait:0.#} s after it showed; " +
                        $"managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB, {gc.TotalCommittedBytes / 1048576.0:F1} MiB committed");
                }
                // Only asks for the shot. The game must go on running frames until
                // ScreenshotPending clears, so closing is left to a later step.
                host.SaveScreenshot(request.Out);
                shotAsked = true;
                return;
            }
            if (host.ScreenshotPending) return;
            // Setting Problem makes Run return 1 even if the game itself ends with code 0.
            if (host.ScreenshotFailures > 0) Problem = $"the screenshot could not be written to {request.Out} (see the log)";
            closing = true;
            host.RequestClose();
        }

        /// <summary>VmRSS from /proc/self/status, in MiB; NaN where there is no such file.</summary>
        private static double ResidentMiB()
        {
            const string status = "/proc/self/status";
            if (!File.Exists(status)) return double.NaN;
            // The line has the form "VmRSS:   123456 kB"; the label is cut, the first word kept,
            // and 123456 / 1024 gives about 120.6 MiB. The result is also NaN if no line has that
            // label.
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            return double.NaN;
        }

        /// <summary>The record as a player who has won every level before the one asked for, each for the next photo.</summary>
        private void SetState(RaylibHost host)
        {
            var data = BlockData.Instance;
            // Level 1 books nothing; level 4 books three wins, for icon ids 0, 1 and 2. The
            // remainder starts again at 0 once there are more wins than entries in RoleDatas.
            for (int won = 0; won < request.Level - 1; won++)
            {
                // BookWin receives only the record and the log, so the photo to win has to be set
                // in the record before each call.
                data.PhotoType = BlockSpriteLoader.LevelPhoto;
                data.CurIconId = won % data.RoleDatas.Count;
                ResultUI.BookWin(data, host.Log);
            }
            if (request.AllPhotos)
                foreach (var photo in data.RoleDatas.Concat(data.AdRoleDatas).Concat(data.SpecialDatas)) photo.Unlocked = true;
            // Comes after the wins, so the requested count is not altered by anything they book.
            // The pattern tests for a value, not for a nonzero one, so "--coins 0" does empty the
            // purse.
            if (request.Coins is int coins) data.CoinCount = coins;
            data.MarkDirty();
        }

        /// <summary>
        /// Ends the run early. Because closing is set, no later frame can replace the first
        /// problem, and Run reports it once the game has shut down.
        /// </summary>
        private void Stop(RaylibHost host, string problem)
        {
            Problem = problem;
            closing = true;
            host.RequestClose();
        }
    }
}
