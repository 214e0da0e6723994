using System.Collections;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;

namespace Calmora.Sharing;

/// <summary>
/// Sharing on the game camera's object: the level-complete share (<see cref="ShareGameEnd"/>,
/// the routine "SharePuzzle"), the screenshot of the window (<see cref="SaveScreenshot"/>), and
/// the writing of every shared picture, the progress card's included.
///
/// A routine waits for the end of its frame, after drawing, and there in one step takes the
/// picture and the text and hands them on; the picture's number is taken then too, so that two
/// shares of one frame end get consecutive numbers. Encoding, writing and copying the PNG take
/// tens of milliseconds, more than a frame, so they run on a worker, one share after another;
/// their outcome is taken back on the frame thread, which then advances the counter (only for
/// a share that succeeded) and shows the note. A failed step shares nothing, leaves the counter
/// and says what failed; the game plays on.
/// </summary>
public sealed class CameraShare : Component
{
    public const string SHARE_PUZZLE = "SharePuzzle";
    public const string SAVE_SCREENSHOT = "SaveScreenshot";

    /// <summary>Where a saved picture is, in the notes of the language table.</summary>
    public const string PATH_PLACEHOLDER = "{{path}}";

    /// <summary>Why a share or the copy of its text failed, in the notes of the language table.</summary>
    public const string REASON_PLACEHOLDER = "{{reason}}";

    /// <summary>The notes for a language table that has none: they stay readable, in English.</summary>
    private static readonly Language englishNotes = new()
    {
        pictureSaved = "Picture saved to {{path}}.",
        screenshotSaved = "Screenshot saved to {{path}}.",
        shareTextCopied = "The share text is on the clipboard.",
        shareTextNotCopied = "The share text could not be copied: {{reason}}.",
        nothingShared = "Nothing was shared: {{reason}}.",
        noScreenshotSaved = "No screenshot was saved: {{reason}}.",
    };

    /// <summary>How long going to the background waits for pictures still being written, so that their numbers are stored.</summary>
    public static readonly TimeSpan PauseWait = TimeSpan.FromSeconds(2);

    /// <summary>The game camera, whose view the solved board is.</summary>
    public Camera cam = null!;

    /// <summary>Holds the counter "ShareIndex"; without one the counter lives for the run only.</summary>
    public PreferenceStore? preferences;

    /// <summary>The persistent data folder; the pictures go to its "Tolvane-Media".</summary>
    public string dataFolder = "";

    /// <summary>Appended to shared texts; empty leaves the text ending with the message.</summary>
    public string sharingLink = "";

    /// <summary>Hands the written picture and the text to the player.</summary>
    public IShareSheet? shareSheet;

    /// <summary>Where the outcome is shown; none shows nothing.</summary>
    public ShareToast? toast;

    /// <summary>What the shares read of the game, asked at the moment a share runs.</summary>
    public Func<ShareProgress>? progress;

    private readonly List<ShareJob> jobs = [];
    private Task chain = Task.CompletedTask;
    private int runCounter;

    /// <summary>Raised on the frame thread when a share has ended, either way.</summary>
    public event Action<ShareOutcome>? ShareFinished;

    /// <summary>Shares handed on and not yet ended.</summary>
    public int SharesInProgress => jobs.Count;

    /// <summary>The counter as the next share will read it (stored, or for the run without a store).</summary>
    public int Counter => preferences is { } store ? ShareFiles.ReadCounter(store) : runCounter;

    /// <summary>Adds the sharing to the camera controller's object, with its camera.</summary>
    public static CameraShare AddTo(CamController camController)
    {
        ArgumentNullException.ThrowIfNull(camController);
        var share = camController.SceneObject.AddComponent<CameraShare>();
        share.cam = camController.cam;
        return share;
    }

    /// <summary>The level-complete panel's screenshot button: starts "SharePuzzle".</summary>
    public void ShareGameEnd() => StartRoutine(SHARE_PUZZLE, SharePuzzle());

    /// <summary>Saves a picture of the whole window, its UI included, at the end of this frame (or of the next, between frames); no text goes with it.</summary>
    public void SaveScreenshot() => StartRoutine(SAVE_SCREENSHOT, Screenshot());

    /// <summary>The solved board, as the game camera shows it without the UI, with the level-solved text.</summary>
    public IEnumerator SharePuzzle()
    {
        yield return WaitEndOfFrame.Instance;
        var facts = progress?.Invoke();
        if (facts?.Language is not { } language)
        {
            Fail(ShareKind.Puzzle, NoLanguage(facts));
            yield break;
        }
        if (!TryCapture(cam, includeUi: false, out var picture, out var problem))
        {
            Fail(ShareKind.Puzzle, problem);
            yield break;
        }
        Share(ShareKind.Puzzle, picture, ShareText.Solved(language, facts.Value.LanguageId, facts.Value.CurrentLevel, sharingLink));
    }

    private IEnumerator Screenshot()
    {
        yield return WaitEndOfFrame.Instance;
        if (!TryCapture(Scene.MainCamera, includeUi: true, out var picture, out var problem))
        {
            Fail(ShareKind.Screenshot, problem);
            yield break;
        }
        Share(ShareKind.Screenshot, picture, null);
    }

    /// <summary>Why there is no text to share.</summary>
    internal static string NoLanguage(ShareProgress? facts) => facts is not { } f
        ? "the game's progress is not available"
        : $"the language table has no language {f.LanguageId}";

    /// <summary>
    /// Renders <paramref name="camera"/> into a picture of the screen's size, the share note kept
    /// out of it. Only after the frame has been drawn (a routine's end-of-frame step).
    /// </summary>
    public bool TryCapture(Camera? camera, bool includeUi, out RgbaImage picture, out string problem)
    {
        picture = null!;
        var capture = Scene.ScreenCapture;
        if (capture is null)
        {
            problem = "this screen cannot be captured";
            return false;
        }
        var width = Scene.Screen.Width;
        var height = Scene.Screen.Height;
        if (width <= 0 || height <= 0)
        {
            problem = $"the window has no size to capture ({width} x {height})";
            return false;
        }
        var noteShown = toast is { IsActiveAndEnabled: true };
        if (noteShown) toast!.HideForCapture(true);
        try
        {
            picture = capture.Capture(width, height, camera, includeUi);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            problem = $"the screen could not be captured ({e.Message})";
            return false;
        }
        finally
        {
            if (noteShown) toast!.HideForCapture(false);
        }
        if (picture.Width != width || picture.Height != height)
        {
            problem = $"the capture is {picture.Width} x {picture.Height}, not the {width} x {height} asked for";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Takes the next number for <paramref name="picture"/> and hands it to the worker, which
    /// writes it to the data folder and hands it with <paramref name="text"/> to the share sheet.
    /// Called on the frame thread; the picture must not change afterwards.
    /// </summary>
    public void Share(ShareKind kind, RgbaImage picture, string? text)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (string.IsNullOrEmpty(dataFolder))
        {
            Fail(kind, "there is no data folder to keep the picture in");
            return;
        }
        // A number in use by a share still being written is not handed out again.
        var index = Counter;
        if (jobs.Count > 0) index = Math.Max(index, ShareFiles.NextCounter(jobs[^1].Index));
        var job = new ShareJob(kind, index, picture, ShareFiles.PathOf(dataFolder, index), text, shareSheet);
        // One share after another: a later one never races an earlier one for a name.
        var scene = Scene;
        job.Task = chain = chain.ContinueWith(_ =>
        {
            try
            {
                job.Run();
            }
            finally
            {
                // The frame that takes the share back comes at once, even to a window at rest.
                scene.WakeHost();
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        jobs.Add(job);
    }

    protected internal override void Update() => TakeFinished();

    /// <summary>Going to the background waits a little for pictures being written, so that their numbers are stored before the game may close.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused || jobs.Count == 0) return;
        WaitForWriting(PauseWait);
        TakeFinished();
    }

    /// <summary>Waits until every picture handed on has been written, or the time is up; true when none is left.</summary>
    public bool WaitForWriting(TimeSpan timeout)
    {
        try
        {
            return chain.Wait(timeout);
        }
        catch (AggregateException)
        {
            // A share that failed unexpectedly is reported when it is taken back.
            return true;
        }
    }

    /// <summary>Takes back, in order, the shares the worker has finished.</summary>
    private void TakeFinished()
    {
        while (jobs.Count > 0 && jobs[0].Task!.IsCompleted)
        {
            var job = jobs[0];
            jobs.RemoveAt(0);
            Finish(job);
        }
    }

    private void Finish(ShareJob job)
    {
        if (job.Task!.Exception is { } fault)
        {
            var e = fault.GetBaseException();
            Log.Error($"sharing picture {job.Index} failed unexpectedly: {e}");
            job.Problem = $"{e.GetType().Name}: {e.Message}";
            job.Sheet = null;
        }
        if (job.Sheet is not { } sheet)
        {
            Fail(job.Kind, job.Problem, job.Index);
            return;
        }
        var next = ShareFiles.NextCounter(job.Index);
        if (preferences is { } store)
        {
            if (ShareFiles.ReadCounter(store) < next)
            {
                store.SetInt(ShareFiles.SHARE_INDEX, next);
                // Stored at once: a number given out and lost to a crash would be given out again.
                store.Save();
            }
        }
        else
        {
            runCounter = Math.Max(runCounter, next);
        }
        var (language, languageId) = NoteLanguage();
        var saved = Note(language, languageId, job.Kind == ShareKind.Screenshot ? static l => l.screenshotSaved : static l => l.pictureSaved, PATH_PLACEHOLDER, ShortPath(sheet.PicturePath));
        var message = job.Text is null ? saved
            : sheet.TextCopied ? saved + "\n" + Note(language, languageId, static l => l.shareTextCopied)
            : saved + "\n" + Note(language, languageId, static l => l.shareTextNotCopied, REASON_PLACEHOLDER, AsClause(sheet.TextProblem));
        var outcome = new ShareOutcome(job.Kind, true, job.Index, job.Path, sheet.PicturePath, job.Text, sheet.TextCopied, sheet.TextProblem, message);
        toast?.Show(message);
        ShareFinished?.Invoke(outcome);
    }

    /// <summary>Ends a share that stopped: nothing is shared, the counter stays, the note says why.</summary>
    public void Fail(ShareKind kind, string problem) => Fail(kind, problem, -1);

    private void Fail(ShareKind kind, string problem, int index)
    {
        Func<Language, string> text = kind == ShareKind.Screenshot ? static l => l.noScreenshotSaved : static l => l.nothingShared;
        Log.Warning(Note(null, 0, text, REASON_PLACEHOLDER, problem));
        var (language, languageId) = NoteLanguage();
        var message = Note(language, languageId, text, REASON_PLACEHOLDER, AsClause(problem));
        toast?.Show(message);
        ShareFinished?.Invoke(new ShareOutcome(kind, false, index, null, null, null, false, problem, message));
    }

    /// <summary>The language the notes are written in: the run's, or none (English) when the game's progress or its language is missing.</summary>
    private (Language? language, int languageId) NoteLanguage() =>
        progress?.Invoke() is { Language: { } language } facts ? (language, facts.LanguageId) : (null, 0);

    /// <summary>
    /// A note's text in <paramref name="language"/>, prepared for display, with the placeholder
    /// filled; the English text when the language has none.
    /// </summary>
    private static string Note(Language? language, int languageId, Func<Language, string> text, string placeholder = "", string value = "")
    {
        var caption = language is null ? "" : text(language);
        if (string.IsNullOrEmpty(caption))
        {
            caption = text(englishNotes);
            languageId = 0;
        }
        return placeholder.Length == 0 ? LanguageText.ForDisplay(caption, languageId) : LanguageText.Fill(caption, languageId, placeholder, value);
    }

    /// <summary>
    /// A reason as the note's sentence takes it in the middle: paths under the home folder
    /// written from ~, and no full stop of its own, inside its brackets or at its end, so that the
    /// note's sentence ends once.
    /// </summary>
    public static string AsClause(string reason)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var clause = reason.Trim();
        if (home.Length > 1) clause = clause.Replace(home + Path.DirectorySeparatorChar, "~" + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        clause = clause.Replace(".)", ")", StringComparison.Ordinal).Replace("。)", ")", StringComparison.Ordinal);
        while (clause.Length > 0 && clause[^1] is '.' or '。' or ' ') clause = clause[..^1];
        return clause;
    }

    /// <summary>A path as the note shows it, the home folder written as ~.</summary>
    public static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home, StringComparison.Ordinal) && path.Length > home.Length && path[home.Length] == Path.DirectorySeparatorChar)
        {
            return "~" + path[home.Length..];
        }
        return path;
    }

    /// <summary>One share on its way: written and handed over on the worker, taken back on the frame thread.</summary>
    private sealed class ShareJob(ShareKind kind, int index, RgbaImage picture, string path, string? text, IShareSheet? shareSheet)
    {
        public ShareKind Kind { get; } = kind;

        public int Index { get; } = index;

        public string Path { get; } = path;

        public string? Text { get; } = text;

        public Task? Task { get; set; }

        /// <summary>What the share sheet did; null when the share stopped.</summary>
        public ShareSheetResult? Sheet { get; set; }

        public string Problem { get; set; } = "";

        public void Run()
        {
            try
            {
                ShareFiles.Write(picture, Path);
                Sheet = shareSheet is null ? new ShareSheetResult(Path, false, "there is no share sheet") : shareSheet.Share(Path, Text);
            }
            catch (ShareException e)
            {
                Problem = e.Message;
            }
        }
    }
}
