using System.Globalization;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Level;

namespace Nosh.Game.Ui;

/// <summary>
/// The main menu's list of levels outside the round: the game's extra levels, then every
/// file of the player's levels folder, each with its name, its best time and whether it
/// was won. A file that would not load, or is no level, is greyed with its first fault as
/// one line and cannot be started; nothing in the folder can stop the menu. A press on a
/// row plays that level as itself.
/// </summary>
public sealed class LevelsPanel : Component
{
    /// <summary>A session note that opens the list as the main menu starts (the result scenes' "Levels").</summary>
    public const string OpenNote = "OpenLevels";
    private static readonly Color Playable = new(0x3B, 0xB2, 0x73);
    private static readonly Color Greyed = new(0xA7, 0xA2, 0x9A);

    /// <summary>The panel that holds the list; inactive until opened.</summary>
    [SceneField(Required = true)] public SceneObject? Panel;
    /// <summary>The rows of one page, top to bottom: each a button with a "Name" and a "Detail" label as children.</summary>
    [SceneField] public List<SceneObject> Rows = new();
    [SceneField] public TextLabel? PageText;
    [SceneField] public SceneObject? PreviousButton;
    [SceneField] public SceneObject? NextButton;
    /// <summary>Shown when there is no level to list.</summary>
    [SceneField] public SceneObject? EmptyText;

    private readonly List<Entry> _entries = new();
    /// <summary>Checks of the player's files, by path, kept while the file stays as it was.</summary>
    private readonly Dictionary<string, (DateTime Written, long Length, string? Fault)> _checked = new(StringComparer.Ordinal);
    private int _page;

    /// <summary>The levels as last listed, for tests and tools.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    private int PageCount => Math.Max(1, (_entries.Count + Rows.Count - 1) / Math.Max(1, Rows.Count));

    protected override void OnStart()
    {
        if (Services.Session.GetString(OpenNote) == null) return;
        Services.Session.Remove(OpenNote);
        Open();
    }

    /// <summary>Lists the levels afresh (a file added since shows) and opens the panel at the first page.</summary>
    public void Open()
    {
        List();
        _page = 0;
        ShowPage();
        Panel!.SetActive(true);
    }

    public void Close() => Panel!.SetActive(false);

    public void NextPage()
    {
        _page = Math.Min(_page + 1, PageCount - 1);
        ShowPage();
    }

    public void PreviousPage()
    {
        _page = Math.Max(_page - 1, 0);
        ShowPage();
    }

    /// <summary>Plays the level of a row of the page shown; a greyed row does nothing.</summary>
    public void Play(int row)
    {
        var index = _page * Rows.Count + row;
        if (row < 0 || row >= Rows.Count || index >= _entries.Count || _entries[index].Fault != null) return;
        Services.Scenes.LoadScene(_entries[index].Name);
    }

    private void List()
    {
        _entries.Clear();
        var round = LevelRound.Of(Services);
        foreach (var name in round.Extra)
            _entries.Add(new Entry(name, Services.Library.HasScene(name) ? null : "the game has no scene of this name", Yours: false));
        try
        {
            foreach (var level in PlayerLevels.Shelve(Services.Library, PlayerLevels.FolderOf(Services.DataDirectory)))
                _entries.Add(new Entry(level.Name, level.Fault ?? Check(level), Yours: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _entries.Add(new Entry(PlayerLevels.FolderName, $"the levels folder cannot be read: {e.Message}", Yours: true));
        }
    }

    /// <summary>The first fault of a player's level file as one line, or null when it loads as a level.</summary>
    private string? Check(PlayerLevel level)
    {
        var info = new FileInfo(level.FilePath);
        if (_checked.TryGetValue(level.FilePath, out var known) && known.Written == info.LastWriteTimeUtc && known.Length == info.Length)
            return known.Fault;
        string? fault;
        try
        {
            var isLevel = false;
            var faults = Services.Scenes.Inspect(level.Name, scene => isLevel = scene.FindWithTag("GameController")?.GetComponent<GameController>() != null);
            fault = faults.Count > 0 ? Where(faults[0]) : isLevel ? null : "no level: it needs an object tagged \"GameController\" with a GameController";
        }
        catch (Exception e)
        {
            // Whatever a player's file holds, the list shows it and the menu goes on.
            fault = $"cannot be checked: {e.GetType().Name}: {e.Message}";
        }
        _checked[level.FilePath] = (info.LastWriteTimeUtc, info.Length, fault);
        return fault;
    }

    /// <summary>A fault without its file's path, which the row already names.</summary>
    private static string Where(SceneFault fault)
    {
        var where = string.IsNullOrEmpty(fault.Field) ? fault.ObjectPath : $"{fault.ObjectPath} {fault.Field}";
        return Excerpt.Line(string.IsNullOrEmpty(where) ? fault.Message : $"{where}: {fault.Message}");
    }

    private void ShowPage()
    {
        for (var row = 0; row < Rows.Count; row++)
        {
            var index = _page * Rows.Count + row;
            var obj = Rows[row];
            obj.SetActive(index < _entries.Count);
            if (index < _entries.Count) ShowRow(obj, _entries[index]);
        }
        EmptyText?.SetActive(_entries.Count == 0);
        if (PageText != null) PageText.Text = PageCount > 1 ? string.Create(CultureInfo.InvariantCulture, $"{_page + 1} / {PageCount}") : "";
        PreviousButton?.SetActive(_page > 0);
        NextButton?.SetActive(_page < PageCount - 1);
    }

    private void ShowRow(SceneObject row, Entry entry)
    {
        var playable = entry.Fault == null;
        if (row.GetComponent<UiButton>() is { } button) button.Interactable = playable;
        if (row.GetComponent<UiImage>() is { } image) image.Color = playable ? Playable : Greyed;
        if (Label(row, "Name") is { } name) name.Text = entry.Name;
        if (Label(row, "Detail") is { } detail) detail.Text = entry.Fault is { } fault ? TwoLines(fault) : Detail(entry.Name);
    }

    private string Detail(string level)
    {
        if (LevelBest.Best(Services, level) is { } best) return $"Won · best {LevelBest.Show(best)}";
        return LevelBest.Played(Services, level) ? "Not won yet" : "Not played yet";
    }

    /// <summary>A fault on at most two lines of the row, broken between words, its end cut if it is longer.</summary>
    private static string TwoLines(string text)
    {
        const int Width = 48;
        if (text.Length <= Width) return text;
        var cut = text.LastIndexOf(' ', Width);
        if (cut < Width / 2) cut = Width;
        var rest = text[cut..].TrimStart();
        return text[..cut].TrimEnd() + "\n" + Excerpt.Of(rest, Width);
    }

    private static TextLabel? Label(SceneObject row, string name) =>
        row.Children.FirstOrDefault(c => c.Name == name)?.GetComponent<TextLabel>();

    /// <summary>One level of the list: its name, why it cannot be played (null when it can), and whether it is the player's own file.</summary>
    public sealed record Entry(string Name, string? Fault, bool Yours);
}
