/*
 * Fills a given set of rows from the replay folder and acts on the replay behind a chosen row.
 * Refresh ties it together: it lists the files and stores each shown file's path in its row, and
 * Play, Rename and Delete later look that path up by row index. Play leaves the path and a return
 * flag in ReplaySelection before loading the replay scene, and OpenIfReturning uses that flag to
 * show the list again. Rename and Delete refresh after success and failure alike.
 */
using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.texts;

namespace Motoville.Game.Replays;

/// <summary>
/// The garage's Replays screen: the saved replays newest first, each with Play, Rename (to the name typed above
/// the list) and Delete. A file that cannot be read is listed as damaged and cannot be played.
/// </summary>
public sealed class ReplaysScreen : Behaviour
{
    public const string ReplayScene = "Replay";

    public GameObject? panel;
    public TextInput? nameInput;
    public TextLabel? emptyLabel;
    /// <summary>
    /// Row i shows file i, so files beyond the number of rows are not shown.
    /// </summary>
    public List<Row> rows = new();

    private List<FileInfo> files = new();

    /// <summary>One line: the replay's name and what it holds, and its buttons.</summary>
    public sealed class Row
    {
        public required GameObject Root { get; init; }
        public required TextLabel Title { get; init; }
        public required TextLabel Detail { get; init; }
        public required Button Play { get; init; }
        /// <summary>
        /// Full path of the file shown, or null while the row is unused; the row actions do nothing
        /// on null.
        /// </summary>
        public string? Path { get; set; }
    }

    public bool IsOpen => panel.Alive()?.ActiveSelf ?? false;

    /// <summary>Opens the screen when the garage comes back from a replay chosen on it: the screen it steps back to.</summary>
    public void OpenIfReturning()
    {
        var selection = ReplaySelection.For(Context);
        if (!selection.ReturnToList) return;
        // Cleared before opening, so one replay started here reopens the list once and a later
        // call does nothing.
        selection.ReturnToList = false;
        Open();
    }

    public void Open()
    {
        panel.Alive()?.SetActive(true);
        Refresh();
    }

    public void Close() => panel.Alive()?.SetActive(false);

    public void Refresh()
    {
        files = ReplayList.Files(ReplayFiles.Folder(Context));
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool shown = i < files.Count;
            row.Root.SetActive(shown);
            row.Path = shown ? files[i].FullName : null;
            if (!shown) continue;
            row.Title.Text = System.IO.Path.GetFileNameWithoutExtension(files[i].Name);
            row.Detail.Text = Describe(files[i], Texts.Current(Context), out bool readable);
            row.Play.Interactable = readable;
        }
        if (emptyLabel.Alive() is { } e) e.Text = files.Count == 0 ? Texts.Get(Context, TextKeys.ReplaysNone) : string.Empty;
    }

    /// <summary>
    /// Loads the whole replay to learn its duration and riders, so each refresh reads every shown
    /// file. A format error becomes the row's detail text and makes readable false.
    /// </summary>
    private static string Describe(FileInfo file, Language language, out bool readable)
    {
        try
        {
            var r = ReplayFiles.Load(file.FullName);
            readable = true;
            // The fraction of a second is dropped: 125.9 becomes 125 and shows as 2:05.
            int s = (int)r.Duration;
            string length = string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
            long kb = file.Length / 1024;
            // The two texts number their placeholders differently: size is {1} for one rider, but
            // {2} otherwise, where {1} is the rider count.
            return r.Riders.Count == 1
                ? string.Format(CultureInfo.InvariantCulture, Texts.Lookup(language, TextKeys.ReplaysDetailOneRider), length, kb)
                : string.Format(CultureInfo.InvariantCulture, Texts.Lookup(language, TextKeys.ReplaysDetailRiders), length, r.Riders.Count, kb);
        }
        catch (ReplayFormatException e)
        {
            readable = false;
            return e.Message;
        }
    }

    public void Play(int row)
    {
        if (row < 0 || row >= rows.Count || rows[row].Path is not { } path) return;
        var selection = ReplaySelection.For(Context);
        selection.Path = path;
        selection.ReturnToList = true;
        Context.App.LoadScene(ReplayScene);
    }

    public void Rename(int row)
    {
        if (row < 0 || row >= rows.Count || rows[row].Path is not { } path) return;
        // A null result means the rename failed and problem says why. A missing name box counts as
        // an empty name.
        if (ReplayList.Rename(path, nameInput.Alive()?.Text ?? string.Empty, out var problem) is null)
            MessageCenter.Toast(Context, Say(problem, TextKeys.ReplaysRenameFailed));
        Refresh();
    }

    public void Delete(int row)
    {
        if (row < 0 || row >= rows.Count || rows[row].Path is not { } path) return;
        if (!ReplayList.Delete(path, out var problem)) MessageCenter.Toast(Context, Say(problem, TextKeys.ReplaysDeleteFailed));
        Refresh();
    }

    /// <summary>
    /// Turns a file problem into player text; failedKey is used for kinds without a message of
    /// their own, so the caller picks the rename or delete wording.
    /// </summary>
    private string Say(ReplayFileProblem problem, string failedKey)
    {
        var c = CultureInfo.InvariantCulture;
        return problem.Kind switch
        {
            ReplayFileProblemKind.NoUsableName => Texts.Get(Context, TextKeys.ReplaysNameEmpty),
            ReplayFileProblemKind.NameTaken => string.Format(c, Texts.Get(Context, TextKeys.ReplaysNameTaken), problem.Detail),
            _ => string.Format(c, Texts.Get(Context, failedKey), problem.Detail),
        };
    }
}
