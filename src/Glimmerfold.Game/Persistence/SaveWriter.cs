using System.Text;
using System.Text.Json;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The background writer of one save folder. A save asked for on the game thread only copies the value's text
/// into the slot of its file (reused, so asking allocates nothing once the slot exists) and wakes the writer; the
/// writer encrypts it and writes it with a temporary file, a flush and a rename. Only the latest text of each
/// file is kept: a file asked for ten times while the writer was busy is written once, with the last text.
/// <para>
/// A purchase is one unit: its files are held back until the unit closes, then written together behind a journal
/// ("purchase.journal", the encrypted bytes of every file of the unit) that is renamed into place before the first
/// file and deleted after the last. A crash before the journal's rename leaves none of the unit on disk; a crash
/// after it leaves the journal, which the next boot completes (<see cref="CompleteInterruptedPurchase"/>). While a
/// journal is on disk every later write goes into it too, so completing it can never bring back an older value.
/// </para>
/// <para>
/// A failed write is kept and tried again with the next one; the folder counts as failing from the first failure
/// until a write goes through. One writer serves every store of the folder in the process.
/// </para>
/// </summary>
internal sealed class SaveWriter
{
    public const string JournalFileName = "purchase.journal";

    /// <summary>How long the game thread waits for the writer at most before it goes on without it.</summary>
    public static readonly TimeSpan FinishWait = TimeSpan.FromSeconds(5);

    private const long MaxJournalBytes = 64L * 1024 * 1024;
    private const int IdleExitMilliseconds = 2000;

    private static readonly Dictionary<string, SaveWriter> Writers = new(StringComparer.Ordinal);
    private static bool exitHooked;

    private readonly object gate = new();

    // Held while files are touched: the background pass and a boot's completion of a journal never overlap.
    private readonly object fileGate = new();
    private readonly string folder;
    private readonly string journalPath;
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private readonly HashSet<int> openUnits = [];

    // The writer thread's own: this pass's slots, and the files of the journal on disk (null bytes: delete).
    private readonly List<Slot> work = [];
    private readonly SortedDictionary<string, byte[]?> journal = new(StringComparer.Ordinal);

    private Thread? thread;
    private bool signaled;
    private bool stopped;
    private int leases;
    private int nextUnit;
    private long requested;
    private long done;
    private long stuckAt;
    private long asked;
    private volatile ISaveFileFaults? faults;
    private volatile string? failure;
    private volatile bool journalLive;
    private int failureEpisode;

    private SaveWriter(string folder)
    {
        this.folder = folder;
        journalPath = Path.Combine(folder, JournalFileName);
    }

    /// <summary>The folder's reason in plain words while its writes fail, else null.</summary>
    public string? Failure => failure;

    /// <summary>Counts the times the folder started failing; a change means a new failure to tell the player about.</summary>
    public int FailureEpisode => Volatile.Read(ref failureEpisode);

    /// <summary>True once a fault stopped the writer for good (how a test plays a killed process).</summary>
    public bool Stopped
    {
        get
        {
            lock (gate)
            {
                return stopped;
            }
        }
    }

    public ISaveFileFaults? Faults
    {
        get => faults;
        set => faults = value;
    }

    /// <summary>The writer of <paramref name="saveFolder"/>, made on first use.</summary>
    public static SaveWriter For(string saveFolder)
    {
        var key = Path.GetFullPath(saveFolder);
        lock (Writers)
        {
            if (!exitHooked)
            {
                // The last chance for what the game asked to save when the process ends without a quit.
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => FinishAll();
            }

            if (!Writers.TryGetValue(key, out var writer) || writer.Stopped)
            {
                writer = new SaveWriter(key);
                Writers[key] = writer;
            }

            return writer;
        }
    }

    /// <summary>The plain words a player is shown for a failed write.</summary>
    public static string PlainReason(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "The game is not allowed to write to its save folder.",
        DirectoryNotFoundException => "The save folder is missing or has been replaced by a file.",
        IOException { HResult: 28 or 122 } => "The disk is full.",
        IOException { HResult: 30 } => "The save folder is on a disk that cannot be written to.",
        IOException { HResult: 17 or 20 } => "The save folder is missing or has been replaced by a file.",
        _ => "The save could not be written (" + ex.Message + ").",
    };

    /// <summary>Keeps the writer's thread alive until <see cref="Release"/> (a runtime's store holds one while it lives).</summary>
    public void Acquire()
    {
        lock (gate)
        {
            leases++;
        }
    }

    public void Release()
    {
        lock (gate)
        {
            leases = Math.Max(0, leases - 1);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Opens a unit: files asked for under it are held back until <see cref="CloseUnit"/>, then written together.</summary>
    public int OpenUnit()
    {
        lock (gate)
        {
            var id = ++nextUnit;
            openUnits.Add(id);
            return id;
        }
    }

    public void CloseUnit(int unit)
    {
        lock (gate)
        {
            openUnits.Remove(unit);
            Wake();
        }
    }

    /// <summary>
    /// Asks for <paramref name="path"/> to hold <paramref name="text"/> (encrypted with <paramref name="cipher"/>), or
    /// to be deleted. <paramref name="unit"/> is 0 outside a purchase. Allocates nothing once the file has a slot
    /// big enough. False when the writer has stopped.
    /// </summary>
    public bool Request(string path, string key, bool inSaveFolder, SaveCipher? cipher, ReadOnlySpan<byte> text, bool delete, int unit)
    {
        lock (gate)
        {
            if (stopped)
            {
                return false;
            }

            if (!slots.TryGetValue(path, out var slot))
            {
                slot = new Slot(path, key, inSaveFolder);
                slots.Add(path, slot);
            }

            if (!delete)
            {
                slot.Text = Fit(slot.Text, text.Length);
                text.CopyTo(slot.Text);
            }

            slot.Length = delete ? 0 : text.Length;
            slot.Delete = delete;
            slot.Cipher = cipher;
            slot.Owner = Runtime.Current;
            JoinUnit(slot, unit);
            slot.Pending = true;
            slot.AskedAt = ++asked;
            Wake();
            return true;
        }
    }

    /// <summary>Whether the latest thing asked for the file, not yet written, is a write (true) or a delete (false); null when nothing is waiting.</summary>
    public bool? Waiting(string path)
    {
        lock (gate)
        {
            return slots.TryGetValue(path, out var slot) && (slot.Pending || slot.InFlight) ? !slot.Delete : null;
        }
    }

    /// <summary>
    /// Waits until everything asked for before this call was written or tried (a failed write stays waiting for the
    /// next try), at most <paramref name="timeout"/>. False when the time ran out or the writer has stopped.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            if (stopped)
            {
                return false;
            }

            if (!journalLive && !AnyWaiting())
            {
                return true;
            }

            if (done < stuckAt)
            {
                // An earlier wait ran out and that pass is still in the disk's hands: waiting again helps no one,
                // and a quit must not wait out each of its steps in turn.
                return false;
            }

            var target = ++requested;
            signaled = true;
            EnsureThread();
            Monitor.PulseAll(gate);
            while (done < target && !stopped)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    stuckAt = target;
                    return false;
                }

                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }

            return !stopped;
        }
    }

    /// <summary>
    /// At a boot, before any save is read: writes the files of a journal that an interrupted purchase left and
    /// removes it. A journal that cannot be read is kept aside. When its files cannot be written now, the journal
    /// stays and this writer keeps it up to date until they can.
    /// </summary>
    public void CompleteInterruptedPurchase()
    {
        lock (fileGate)
        {
            if (journal.Count > 0)
            {
                // Another store of this folder in the process has it in hand already.
                return;
            }

            var read = GuardedFile.Read(journalPath, MaxJournalBytes, followLinks: false);
            if (read.Status == GuardedReadStatus.Missing)
            {
                return;
            }

            if (!read.IsRead || !TryParseJournal(read.Bytes))
            {
                journal.Clear();
                KeepJournalAside(read.Problem.Length > 0 ? read.Problem : "it is damaged");
                return;
            }

            journalLive = true;

            try
            {
                WriteJournalFiles();
                DeleteStep(journalPath);
                journal.Clear();
                journalLive = false;
                Log.Info("An interrupted purchase was completed from {0}", JournalFileName);
                RecordSuccess(Runtime.Current);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                RecordFailure(ex, JournalFileName, Runtime.Current);
            }
            catch (StoppedException)
            {
                Stop();
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> while no file of the folder is being written.</summary>
    public T WithFilesHeld<T>(Func<T> action)
    {
        lock (fileGate)
        {
            return action();
        }
    }

    private static void FinishAll()
    {
        SaveWriter[] all;
        lock (Writers)
        {
            all = [.. Writers.Values];
        }

        foreach (var writer in all)
        {
            writer.Flush(TimeSpan.FromSeconds(2));
        }
    }

    private static byte[] Fit(byte[] buffer, int length)
    {
        if (buffer.Length >= length)
        {
            return buffer;
        }

        var size = Math.Max(buffer.Length, 64);
        while (size < length)
        {
            size *= 2;
        }

        return new byte[size];
    }

    private bool AnyWaiting()
    {
        foreach (var slot in slots.Values)
        {
            if (slot.Pending || slot.InFlight)
            {
                return true;
            }
        }

        return false;
    }

    // A file asked for inside a unit joins it; one already waiting in a unit stays in it when asked for again
    // outside one, so a later catch never lets the spend of a purchase go to disk ahead of its item.
    private void JoinUnit(Slot slot, int unit)
    {
        var waiting = slot.Pending || slot.InFlight;
        if (unit == 0)
        {
            if (!waiting)
            {
                slot.Unit = 0;
            }

            return;
        }

        var previous = waiting ? slot.Unit : 0;
        slot.Unit = unit;
        if (previous != 0 && previous != unit)
        {
            foreach (var other in slots.Values)
            {
                if (other.Unit == previous)
                {
                    other.Unit = unit;
                }
            }
        }
    }

    private void Wake()
    {
        requested++;
        signaled = true;
        EnsureThread();
        Monitor.PulseAll(gate);
    }

    private void EnsureThread()
    {
        if (thread is not null || stopped)
        {
            return;
        }

        thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
        thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            long target;
            lock (gate)
            {
                while (!signaled && !stopped)
                {
                    if (!Monitor.Wait(gate, IdleExitMilliseconds) && !signaled && leases == 0)
                    {
                        thread = null;
                        return;
                    }
                }

                if (stopped)
                {
                    thread = null;
                    Monitor.PulseAll(gate);
                    return;
                }

                signaled = false;
                target = requested;
                TakeWork();
            }

            var stop = false;
            lock (fileGate)
            {
                try
                {
                    WritePass();
                }
                catch (StoppedException)
                {
                    stop = true;
                }
            }

            lock (gate)
            {
                foreach (var slot in work)
                {
                    slot.InFlight = false;
                    if (slot.Failed && !slot.Pending)
                    {
                        // Not asked for again meanwhile: the same text waits for the next try.
                        slot.Pending = true;
                    }
                }

                if (stop)
                {
                    stopped = true;
                }

                done = Math.Max(done, target);
                Monitor.PulseAll(gate);
            }
        }
    }

    // Under the gate: every waiting file whose unit is closed is copied out for this pass.
    private void TakeWork()
    {
        work.Clear();
        foreach (var slot in slots.Values)
        {
            if (!slot.Pending || (slot.Unit != 0 && openUnits.Contains(slot.Unit)))
            {
                continue;
            }

            slot.WorkText = Fit(slot.WorkText, slot.Length);
            slot.Text.AsSpan(0, slot.Length).CopyTo(slot.WorkText);
            slot.WorkLength = slot.Length;
            slot.WorkDelete = slot.Delete;
            slot.WorkCipher = slot.Cipher;
            slot.WorkOwner = slot.Owner;
            slot.WorkUnit = slot.Unit;
            slot.Failed = false;
            slot.Skip = false;
            slot.Journaled = false;
            slot.Pending = false;
            slot.InFlight = true;
            work.Add(slot);
        }

        // In the order they were last asked for, as the game asked: a save that must reach the disk before
        // another (a settled payment before what it pays for) does, unless a later ask of it came after.
        work.Sort(static (a, b) => a.AskedAt.CompareTo(b.AskedAt));
    }

    private void WritePass()
    {
        var failed = false;
        var wrote = false;
        foreach (var slot in work)
        {
            slot.Bytes = null;
            if (slot.WorkDelete)
            {
                continue;
            }

            var bytes = slot.WorkCipher?.Encrypt(Encoding.UTF8.GetString(slot.WorkText, 0, slot.WorkLength));
            if (bytes is null || bytes.Length == 0)
            {
                LogFor(slot.WorkOwner, LogLevel.Error, "Save {0} not written: encryption yielded no bytes; the previous file is kept", slot.Key);
                slot.Skip = true;
                continue;
            }

            slot.Skip = false;
            slot.Bytes = bytes;
        }

        if (journal.Count > 0 || SharesUnit())
        {
            failed |= !WriteThroughJournal(ref wrote);
        }

        foreach (var slot in work)
        {
            if (slot.Journaled || slot.Skip)
            {
                continue;
            }

            try
            {
                WriteOrDelete(slot.Path, slot.WorkDelete ? null : slot.Bytes);
                wrote = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                slot.Failed = true;
                failed = true;
                RecordFailure(ex, slot.Key, slot.WorkOwner);
            }
        }

        if (wrote && !failed)
        {
            RecordSuccess(work.Count > 0 ? work[0].WorkOwner : null);
        }
    }

    // Whether two files of this pass belong to one unit: only then is a journal needed, one rename being atomic.
    private bool SharesUnit()
    {
        for (var i = 0; i < work.Count; i++)
        {
            var unit = work[i].WorkUnit;
            if (unit == 0 || !work[i].InSaveFolder)
            {
                continue;
            }

            for (var j = i + 1; j < work.Count; j++)
            {
                if (work[j].WorkUnit == unit && work[j].InSaveFolder)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The journal first, then each of its files, then the journal goes. Returns false when something failed; the
    // journal then stays on disk (or, when it could not be written, nothing of this pass was written at all).
    private bool WriteThroughJournal(ref bool wrote)
    {
        foreach (var slot in work)
        {
            slot.Journaled = slot.InSaveFolder && !slot.Skip;
            if (slot.Journaled)
            {
                journal[slot.Key] = slot.WorkDelete ? null : slot.Bytes;
                journalLive = true;
            }
        }

        var owner = work.Count > 0 ? work[0].WorkOwner : null;
        try
        {
            WriteStep(journalPath, JournalBytes());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing of the unit reached its files; the journal's entries wait for the next pass.
            RecordFailure(ex, JournalFileName, owner);
            return false;
        }

        try
        {
            WriteJournalFiles();
            wrote = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            RecordFailure(ex, JournalFileName, owner);
            return false;
        }

        try
        {
            DeleteStep(journalPath);
            journal.Clear();
            journalLive = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its files hold what it holds, so it stays harmless; the next pass tries again.
            RecordFailure(ex, JournalFileName, owner);
            return false;
        }
    }

    private void WriteJournalFiles()
    {
        foreach (var (key, bytes) in journal)
        {
            WriteOrDelete(Path.Combine(folder, key + SaveStore.Extension), bytes);
        }
    }

    private byte[] JournalBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("files");
            foreach (var (key, bytes) in journal)
            {
                if (bytes is null)
                {
                    w.WriteNull(key);
                }
                else
                {
                    w.WriteBase64String(key, bytes);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private bool TryParseJournal(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var file in files.EnumerateObject())
            {
                if (!SaveStore.IsPlainKey(file.Name))
                {
                    return false;
                }

                journal[file.Name] = file.Value.ValueKind == JsonValueKind.Null ? null : file.Value.GetBytesFromBase64();
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private void KeepJournalAside(string problem)
    {
        try
        {
            var kept = AtomicFile.MoveAside(journalPath);
            Log.Warning("The purchase journal could not be read ({0}); it was kept as {1}", problem, Path.GetFileName(kept));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The purchase journal could not be read ({0}) nor moved aside: {1}", problem, ex.Message);
        }
    }

    private void WriteOrDelete(string path, byte[]? bytes)
    {
        if (bytes is null)
        {
            DeleteStep(path);
        }
        else
        {
            WriteStep(path, bytes);
        }
    }

    private void WriteStep(string path, byte[] bytes)
    {
        Step(SaveFileStep.Write, path);
        AtomicFile.WriteAllBytes(path, bytes, () => Step(SaveFileStep.Rename, path));
    }

    private void DeleteStep(string path)
    {
        Step(SaveFileStep.Delete, path);
        File.Delete(path);
    }

    private void Step(SaveFileStep step, string path)
    {
        if (faults is { } f && !f.Before(step, path))
        {
            throw new StoppedException();
        }
    }

    private void Stop()
    {
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    private void RecordFailure(Exception ex, string key, Runtime? owner)
    {
        var first = failure is null;
        failure = PlainReason(ex);
        if (first)
        {
            Interlocked.Increment(ref failureEpisode);
            LogFor(owner, LogLevel.Error, "Save {0} not written: {1}", key, ex.Message);
        }
        else
        {
            LogFor(owner, LogLevel.Warning, "Save {0} still not written: {1}", key, ex.Message);
        }
    }

    private void RecordSuccess(Runtime? owner)
    {
        if (failure is not null)
        {
            failure = null;
            LogFor(owner, LogLevel.Info, "Saves are written again");
        }
    }

    // The writer's lines belong to the runtime that asked for the write, as if it had written them itself. Without
    // one (a store used by a tool, a write finished after its game has gone, the process's exit) they go to the log
    // scope the writer thread was started in, if any; a game that is gone has nobody left to read them.
    private static void LogFor(Runtime? owner, LogLevel level, string format, params object?[] args)
    {
        if (owner is null || owner.IsDisposed)
        {
            Log.TryWrite(level, format, args);
            return;
        }

        using var scope = owner.Enter();
        Log.Write(level, format, args);
    }

    private sealed class StoppedException : Exception
    {
    }

    private sealed class Slot(string path, string key, bool inSaveFolder)
    {
        public readonly string Path = path;
        public readonly string Key = key;
        public readonly bool InSaveFolder = inSaveFolder;

        // The game thread's side, under the gate.
        public byte[] Text = [];
        public int Length;
        public bool Delete;
        public SaveCipher? Cipher;
        public Runtime? Owner;
        public int Unit;
        public long AskedAt;
        public bool Pending;
        public bool InFlight;

        // The writer's copy for one pass.
        public byte[] WorkText = [];
        public int WorkLength;
        public bool WorkDelete;
        public SaveCipher? WorkCipher;
        public Runtime? WorkOwner;
        public int WorkUnit;
        public byte[]? Bytes;
        public bool Skip;
        public bool Journaled;
        public bool Failed;
    }
}
