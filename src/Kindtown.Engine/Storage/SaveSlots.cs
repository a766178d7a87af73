using System.Globalization;

namespace Kindtown.Engine.Storage;

/// <summary>
/// How a game with several saved games keeps them in its data folder: <paramref name="Slots"/> games, each a store of
/// its own (<c>save.json</c>) in the folder <c>SlotsFolder/N</c> (N from 1); the keys of <paramref name="SharedKeys"/>
/// belong to the computer and live in <paramref name="SharedFile"/> of the data folder, whichever game is played; the
/// computer's store also remembers the game played last under <paramref name="CurrentKey"/>.
/// </summary>
public sealed record SaveLayout(int Slots, IReadOnlyList<string> SharedKeys, string SlotsFolder, string SharedFile, string CurrentKey)
{
    /// <summary>The save of a game without slots, which the first slot takes over.</summary>
    public const string SingleGameFile = SavedState.FileName;
}

/// <summary>
/// The saved games of one data folder and the one being played. Without a <see cref="SaveLayout"/> there is one
/// store, <c>save.json</c> in the data folder. With one, every store is a <see cref="SavedState"/> with all its
/// guarantees (durable writes, key-by-key reading, failing writes that keep trying, a save that cannot be opened is
/// never written over); the game's store of the chosen slot hands the shared keys to the computer's store, so the
/// game reads and writes every key through <see cref="Store"/> as if there were one store.
/// <para>
/// A save of a game without slots (<c>save.json</c> in the data folder) becomes the first slot's game the first time
/// the folder is opened with a layout, as long as that slot is empty: the shared keys it holds are copied to the
/// computer's store (where the computer has none yet), then the file itself is moved, as it is, into the slot's
/// folder. A rename is whole or not done, so a stop at any moment leaves the save in one of the two places, and the
/// next opening finishes the move.
/// </para>
/// </summary>
public sealed class SaveSlots
{
    private const string RemovedPrefix = ".removed-";

    private readonly string? _folder;
    private readonly Action<string>? _log;
    private readonly Dictionary<int, SavedState> _open = new();
    private SavedState? _unreadableSingle;

    public SaveSlots(string? dataFolder, SaveLayout? layout, Action<string>? log = null)
    {
        _folder = dataFolder;
        _log = log;
        Layout = layout;
        if (layout != null && layout.Slots < 1) throw new ArgumentException("a layout has at least one slot", nameof(layout));
        if (layout == null)
        {
            Shared = dataFolder != null ? new SavedState(dataFolder, log) : new SavedState();
            Current = 1;
            return;
        }
        Shared = dataFolder != null ? new SavedState(dataFolder, log, layout.SharedFile) : new SavedState();
        if (dataFolder != null)
        {
            SweepRemoved();
            TakeOverSingleGame();
            for (int n = 1; n <= layout.Slots; n++)
                if (HasSave(n)) Slot(n);
        }
        int remembered = Shared.GetInt(layout.CurrentKey, 1);
        Current = remembered >= 1 && remembered <= layout.Slots ? remembered : 1;
    }

    public SaveLayout? Layout { get; }

    /// <summary>How many games the folder can hold.</summary>
    public int Count => Layout?.Slots ?? 1;

    /// <summary>The computer's store: the shared keys, and the game played last (without a layout: the one store).</summary>
    public SavedState Shared { get; }

    /// <summary>The slot being played, from 1.</summary>
    public int Current { get; private set; }

    /// <summary>The store the game reads and writes: the chosen slot's, with the shared keys in the computer's.</summary>
    public SavedState Store => Layout == null ? Shared : Slot(Current);

    /// <summary>Every store opened so far, the computer's first.</summary>
    public IEnumerable<SavedState> Opened => Layout == null ? [Shared] : [Shared, .. _open.OrderBy(kv => kv.Key).Select(kv => kv.Value)];

    /// <summary>The saves that exist but cannot be opened (their permissions): each is left as it is and never
    /// written, and a game should not start over them.</summary>
    public IEnumerable<SavedState> Unreadable => Opened.Concat(_unreadableSingle is { } s ? [s] : []).Where(s => s.Unreadable);

    /// <summary>The folder of a slot's store; null when the stores are kept in memory.</summary>
    public string? SlotFolder(int slot)
    {
        Check(slot);
        if (_folder == null) return null;
        return Layout == null ? _folder : Path.Combine(_folder, Layout.SlotsFolder, slot.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether a slot holds a store with something written in it (a file in its folder, or values in memory);
    /// asking does not create the slot.</summary>
    public bool HasSave(int slot)
    {
        Check(slot);
        if (_open.TryGetValue(slot, out var open) && !open.Closed && (open.Count > 0 || open.WriteCount > 0)) return true;
        var folder = SlotFolder(slot);
        return folder != null && File.Exists(Path.Combine(folder, SavedState.FileName));
    }

    /// <summary>A slot's store, opened on first use.</summary>
    public SavedState Slot(int slot)
    {
        Check(slot);
        if (Layout == null) return Shared;
        if (_open.TryGetValue(slot, out var store)) return store;
        var folder = SlotFolder(slot);
        store = folder != null ? new SavedState(folder, _log) : new SavedState();
        store.ShareKeys(Shared, Layout.SharedKeys);
        _open[slot] = store;
        return store;
    }

    /// <summary>Plays the slot from now on, and remembers it as the game played last.</summary>
    public void Select(int slot)
    {
        Check(slot);
        Current = slot;
        if (Layout != null && Shared.GetInt(Layout.CurrentKey, 0) != slot) Shared.SetInt(Layout.CurrentKey, slot);
    }

    /// <summary>
    /// Removes a slot's game: its folder is first renamed (at once and whole, so the slot is empty from that moment
    /// whatever happens next) and then deleted; a folder left by a stop in between is deleted the next time the data
    /// folder is opened. The store in memory is closed, so nothing written to it later brings the game back. Returns
    /// false, with the reason logged, when the folder could not be taken away; the game is then still there.
    /// </summary>
    public bool Remove(int slot)
    {
        Check(slot);
        if (Layout == null) throw new InvalidOperationException("a folder without slots has no game to remove");
        var folder = SlotFolder(slot);
        if (folder != null && Directory.Exists(folder))
        {
            var gone = Path.Combine(_folder!, Layout.SlotsFolder,
                $"{RemovedPrefix}{slot.ToString(CultureInfo.InvariantCulture)}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}");
            try
            {
                Directory.Move(folder, gone);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Invoke($"error: the saved game of slot {slot} could not be removed ({e.Message.TrimEnd('.')})");
                return false;
            }
            DeleteQuietly(gone);
        }
        if (_open.Remove(slot, out var store)) store.Close();
        return true;
    }

    private void Check(int slot) => ArgumentOutOfRangeException.ThrowIfNotEqual(slot >= 1 && slot <= Count, true, nameof(slot));

    /// <summary>Deletes what a removal stopped half way left behind.</summary>
    private void SweepRemoved()
    {
        var slots = Path.Combine(_folder!, Layout!.SlotsFolder);
        if (!Directory.Exists(slots)) return;
        try
        {
            foreach (var dir in Directory.GetDirectories(slots, RemovedPrefix + "*")) DeleteQuietly(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void DeleteQuietly(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder is no slot's any more (its name is not a number): it is tried again at the next opening.
            _log?.Invoke($"the removed game {Path.GetFileName(dir)} could not be deleted yet ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>The save of a game without slots becomes the first slot's game (see the class).</summary>
    private void TakeOverSingleGame()
    {
        var single = Path.Combine(_folder!, SaveLayout.SingleGameFile);
        var first = SlotFolder(1)!;
        var target = Path.Combine(first, SavedState.FileName);
        if (!File.Exists(single) || File.Exists(target) || Directory.Exists(target)) return;
        // Read as the store reads it: a file that cannot be read at all is set aside (and a new game begins), one that
        // cannot be opened is left where it is, never moved or written over.
        var old = new SavedState(_folder!, _log);
        old.Close();
        if (old.Unreadable) _unreadableSingle = old;
        if (old.Unreadable || !File.Exists(single)) return;
        foreach (var key in Layout!.SharedKeys)
            if (!Shared.TryGetRaw(key, out _, out _) && old.TryGetRaw(key, out var kind, out _))
                switch (kind)
                {
                    case "int": Shared.SetInt(key, old.GetInt(key, 0)); break;
                    case "float": Shared.SetFloat(key, old.GetFloat(key, 0)); break;
                    default: Shared.SetString(key, old.GetString(key, "")); break;
                }
        try
        {
            Directory.CreateDirectory(first);
            File.Move(single, target);
            _log?.Invoke($"the saved game {single} is now the game of slot 1 ({target})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, whole; the next opening tries again.
            _log?.Invoke($"error: the saved game {single} could not be moved to {target} ({e.Message.TrimEnd('.')}); it stays where it is");
        }
    }
}
