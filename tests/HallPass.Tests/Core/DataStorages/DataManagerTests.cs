/*
 * Exercises saving and loading of the player record through DataManager on a real temporary
 * folder, covering normal round trips, damaged content, things that are not files, leftovers of
 * killed saves and refused requests. Each test gets its own root folder and headless host, then
 * reads the results back from the loaded model, the folder's entries and the host's log. Failures
 * are expected to surface as log lines and a returned default, not as exceptions. After a bad file
 * the tests save again, to show that the path is usable.
 */
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using Slate;
using Slate.Storage;
using Slate.Testing;

namespace HallPass.Tests.Core.DataStorages;

public sealed class DataManagerTests : IDisposable
{
    private const string FileName = "PlayerData";
    private const string Location = "Save/";

    private readonly string root = Path.Combine(Path.GetTempPath(), "hallpass-data-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly EngineLog log;

    public DataManagerTests()
    {
        host = GameIdentity.CreateHeadlessHost(root);
        // Built after the host, so that lines logged while the host was starting are left out of
        // the counts.
        log = new EngineLog(host.Log);
    }

    public void Dispose()
    {
        // The host goes first, so that nothing it holds in the folder is in the way of the
        // deletion.
        host.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>The engine's log lines, split by level, without the folder's own start-up lines.</summary>
    private sealed class EngineLog(LogBook book)
    {
        /// <summary>
        /// Fixed at construction, while the properties filter the book anew on each read and so
        /// include lines logged later.
        /// </summary>
        private readonly int skip = book.Lines.Count;
        public string[] ErrorLines => book.Lines.Skip(skip).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        public string[] InfoLines => book.Lines.Skip(skip).Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToArray();
    }

    private string SaveFolder => Path.Combine(root, "Save");
    private string RecordPath => Path.Combine(SaveFolder, FileName);

    /// <summary>
    /// Gives one of each kind; naming a kind twice would throw in ToDictionary.
    /// </summary>
    private static PlayerDataModel Model(int coin, params ItemIdentity[] kinds) =>
        new() { coin = coin, itemList = kinds.ToDictionary(k => k, k => 1) };

    /// <summary>
    /// Lists folders as well as files, so a forgotten temporary or kept-aside entry makes a
    /// comparison with the single record name fail.
    /// </summary>
    private string[] SaveFolderEntries() => Directory.GetFileSystemEntries(SaveFolder).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Saved_record_loads_back_from_the_save_folder()
    {
        DataManager.Save(FileName, Location, Model(12, ItemIdentity.Spray, ItemIdentity.Key));

        PlayerDataModel loaded = DataManager.Load(FileName, Location, new PlayerDataModel());

        Assert.Equal(12, loaded.coin);
        // The kinds were saved as Spray, Key; sorting makes the check independent of the
        // dictionary's order.
        Assert.Equal([ItemIdentity.Key, ItemIdentity.Spray], loaded.itemList.Keys.Order());
        Assert.Equal([FileName], SaveFolderEntries());
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void Record_rewritten_with_fewer_kinds_loads_as_the_newer()
    {
        // The longer record is written first, so that a save that overwrote in place without
        // shortening the file would leave its tail behind.
        DataManager.Save(FileName, Location, Model(500, ItemIdentity.Soda, ItemIdentity.Food, ItemIdentity.Bone, ItemIdentity.Scissors));
        DataManager.Save(FileName, Location, Model(3, ItemIdentity.Bone));

        PlayerDataModel loaded = DataManager.Load(FileName, Location, new PlayerDataModel());

        Assert.Equal(3, loaded.coin);
        Assert.Equal([ItemIdentity.Bone], loaded.itemList.Keys);
        // Comparing all bytes shows that no tail of the four-kind record remains, which the loaded
        // values alone might hide.
        Assert.Equal(File.ReadAllBytes(RecordPath), PlayerDataCodec.Write(Model(3, ItemIdentity.Bone)));
    }

    [Fact]
    public void Missing_file_is_the_first_launch_logged_as_information()
    {
        var fresh = new PlayerDataModel();

        // Same, not Equal: the caller must get back the very object it passed as the default.
        Assert.Same(fresh, DataManager.Load(FileName, Location, fresh));
        Assert.Empty(log.ErrorLines);
        Assert.Contains(log.InfoLines, l => l.Contains("No saved data", StringComparison.Ordinal));
        Assert.False(File.Exists(RecordPath));
    }

    /// <summary>
    /// Each row is a label and the file's bytes; the label only serves to name the case in a
    /// failure.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] good = PlayerDataCodec.Write(Model(42, ItemIdentity.Spray, ItemIdentity.Key, ItemIdentity.Bone));
        var table = new TheoryData<string, byte[]>
        {
            { "garbage", [0x00, 0x01, 0x02, 0xFF, 0x10] },
            { "foreign record", ReferenceFormatter.Serialize(new Dictionary<string, int> { ["coin"] = 9 }) },
            { "oversized", new byte[DataManager.MaxRecordBytes + 1] },
        };
        // Killed mid-write by an older build that rewrote the file in place (every cut is checked on the codec).
        table.Add("cut in the header", good[..10]);
        // Only the last byte is missing here, so everything before the end of the stream is intact
        // and the load must still refuse it.
        table.Add("cut before the end record", good[..^1]);
        // The fixed seed gives the same noise on every run, in lengths from 1 to 399, since the
        // upper bound is exclusive.
        var random = new System.Random(5);
        for (int i = 0; i < 8; i++)
        {
            var noise = new byte[random.Next(1, 400)];
            random.NextBytes(noise);
            table.Add($"random bytes #{i}", noise);
        }
        // A length prefix claiming two gigabytes where the class name's length stands.
        byte[] huge = (byte[])good.Clone();
        // The search starts at byte 20 so that an equal byte earlier in the stream is not taken
        // for the length. The change is made on a clone because later rows still use the good
        // bytes.
        int nameAt = Array.IndexOf(huge, (byte)PlayerDataCodec.ClassName.Length, 20);
        // The length is stored seven bits to a byte, lowest first, with the top bit meaning that
        // more follow. Four times 0xFF gives 28 set bits and 0x07 adds three, which makes
        // 2,147,483,647. The four bytes after the first overwrite the start of the name.
        huge[nameAt] = 0xFF; huge[nameAt + 1] = 0xFF; huge[nameAt + 2] = 0xFF; huge[nameAt + 3] = 0xFF; huge[nameAt + 4] = 0x07;
        table.Add("huge length prefix", huge);
        // One flipped bit in the map's member name once erased every owned item without a word.
        table.Add("KeyValuePairs renamed", PlayerDataCodecTests.WithMemberNameFlipped(good, "KeyValuePairs"));
        table.Add("HashSize below the pair count", PlayerDataCodecTests.TwoKindsWithHashSize(1));
        table.Add("null root", NullRootRecord());
        return table;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_is_kept_aside_and_the_default_returned(string what, byte[] content)
    {
        // Nothing has been saved yet in this test, so the folder has to be made before the bad
        // file is written.
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllBytes(RecordPath, content);
        var fresh = new PlayerDataModel();

        Assert.Same(fresh, DataManager.Load(FileName, Location, fresh));

        string error = Assert.Single(log.ErrorLines);
        Assert.Contains("kept it as", error, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(SaveFolder, FileName + ".bad-*"));
        // Compared with SequenceEqual so that the failure message can name the case.
        Assert.True(content.SequenceEqual(File.ReadAllBytes(aside)), what + ": the bad file must be kept unchanged");

        // The path must be free again: this save has to succeed and read back without the kept
        // copy being replaced.
        DataManager.Save(FileName, Location, Model(1));
        Assert.Equal(1, DataManager.Load(FileName, Location, new PlayerDataModel()).coin);
        Assert.True(content.SequenceEqual(File.ReadAllBytes(aside)), what + ": the next save must not touch the kept file");
    }

    /// <summary>
    /// Builds a stream that is complete in form, with a header, a null object and an end record,
    /// but holds no model, so the loader must handle a null result as well as parse errors.
    /// </summary>
    private static byte[] NullRootRecord()
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, so its output is complete by then;
        // leaveOpen leaves the stream to the outer using.
        using (var writer = new NrbfWriter(buffer, leaveOpen: true))
        {
            writer.WriteHeader(writer.NextId());
            writer.WriteObjectNull();
            writer.WriteMessageEnd();
        }
        return buffer.ToArray();
    }

    [Theory]
    [InlineData(SpecialEntries.Pipe)]
    [InlineData(SpecialEntries.EndlessDevice)]
    [InlineData(SpecialEntries.Folder)]
    public void Something_other_than_a_file_at_the_path_is_moved_aside_at_once_and_saves_work_again(string kind)
    {
        SpecialEntries.Make(kind, RecordPath);
        var fresh = new PlayerDataModel();

        var timer = System.Diagnostics.Stopwatch.StartNew();
        PlayerDataModel loaded;
        // A load that blocks on the pipe is let go after ten seconds, so it fails the one-second
        // limit below instead of hanging the test run.
        using (SpecialEntries.ReleasePipeAfter(RecordPath, TimeSpan.FromSeconds(10))) loaded = DataManager.Load(FileName, Location, fresh);

        Assert.True(timer.Elapsed < TimeSpan.FromSeconds(1), kind + ": the load took " + timer.Elapsed);
        Assert.Same(fresh, loaded);
        Assert.Contains("not a regular file", Assert.Single(log.ErrorLines), StringComparison.Ordinal);
        // Searches all entries, not just files, because what was moved aside may be a folder.
        string aside = Assert.Single(Directory.GetFileSystemEntries(SaveFolder, FileName + ".bad-*"));
        Assert.True(SpecialEntries.IsIntact(kind, aside), kind + " must be kept as it was");

        DataManager.Save(FileName, Location, Model(6));
        Assert.Equal(6, DataManager.Load(FileName, Location, new PlayerDataModel()).coin);
        // Still one line: the save and load after the move must not report anything further.
        Assert.Single(log.ErrorLines);
    }

    [Fact]
    public void A_folder_that_appears_at_the_path_later_is_moved_aside_by_the_next_save()
    {
        DataManager.Save(FileName, Location, Model(1));
        File.Delete(RecordPath);
        SpecialEntries.Make(SpecialEntries.Folder, RecordPath);

        // No load comes in between, so the save itself has to find the folder and move it aside.
        // The save after it meets an ordinary file again, which is why one error line is expected
        // for both.
        DataManager.Save(FileName, Location, Model(2));
        DataManager.Save(FileName, Location, Model(3));

        Assert.Equal(3, DataManager.Load(FileName, Location, new PlayerDataModel()).coin);
        Assert.Contains("a folder stands where the record belongs", Assert.Single(log.ErrorLines), StringComparison.Ordinal);
        Assert.True(SpecialEntries.IsIntact(SpecialEntries.Folder, Assert.Single(Directory.GetDirectories(SaveFolder, FileName + ".bad-*"))));
    }

    [Fact]
    public void Temporary_files_of_a_killed_save_are_removed_at_the_next_load()
    {
        DataManager.Save(FileName, Location, Model(9, ItemIdentity.Key));
        // A save killed between writing its temporary file and the rename, many times over.
        for (int i = 0; i < 5; i++) File.WriteAllBytes(RecordPath + ".tmp-" + Guid.NewGuid().ToString("N"), PlayerDataCodec.Write(Model(i))[..(i * 7)]);

        // The leftovers hold 0 to 4 coins and are cut to 0, 7, 14, 21 and 28 bytes; 9 shows that
        // the real record was read and none of them.
        Assert.Equal(9, DataManager.Load(FileName, Location, new PlayerDataModel()).coin);

        Assert.Equal([FileName], SaveFolderEntries());
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void Other_data_types_are_refused_with_an_error()
    {
        DataManager.Save(FileName, Location, "not a record");
        DataManager.Save(FileName, Location, null!);
        Assert.False(File.Exists(RecordPath));

        DataManager.Save(FileName, Location, Model(8));
        // The record on disk is good, but a string is asked for, so the fallback comes back with
        // an error.
        Assert.Equal("fallback", DataManager.Load(FileName, Location, "fallback"));
        // Two refused saves and one refused load make three.
        Assert.Equal(3, log.ErrorLines.Length);
        // Asking for object is allowed, since the model fits that type: the saved 8 comes back,
        // and -1 would mean that the fallback was returned.
        Assert.Equal(8, DataManager.Load<object>(FileName, Location, "fallback") is PlayerDataModel m ? m.coin : -1);
    }

    [Fact]
    public void Failed_save_is_logged_and_leaves_the_old_record()
    {
        DataManager.Save(FileName, Location, Model(4));
        Directory.Delete(SaveFolder, recursive: true);
        // A plain file now has the folder's name, so the save can neither create the folder nor
        // write into it.
        File.WriteAllText(SaveFolder, "a file where the folder belongs");

        DataManager.Save(FileName, Location, Model(5));

        Assert.Single(log.ErrorLines);
        // The failed save must not clear its way by removing what stands there.
        Assert.Equal("a file where the folder belongs", File.ReadAllText(SaveFolder));
        File.Delete(SaveFolder);
    }

    [Fact]
    public void Names_that_leave_the_data_folder_are_refused()
    {
        // From the data folder this location leads to its parent, so the record would land beside
        // the folder; the refusal is logged rather than thrown.
        DataManager.Save(FileName, "../", Model(1));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(root)!, FileName)), "the save must stay inside the data folder");
        Assert.Single(log.ErrorLines);
    }
}
