/*
 * Covers saving and loading one record as a binary stream or as JSON, mostly through a
 * DataController and in places through a BinarySaver. The inherited fixture supplies the folder,
 * the file paths and the controllers. A test either saves with one controller and loads with
 * another, or puts handmade bytes on disk and loads them; RecordBytes builds most of the binary
 * ones. AssertLoadFails holds the rule for failed loads: the record in memory and the file both
 * stay as they were, and the error names the path.
 */
using DataSaveSystem;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Game.Tests.Progress;

public sealed class SaveSystemTests : SaveFolderFixture
{
    /// <summary>UserData { Level = 7 } in the published record format, checked field by field against the format's description.</summary>
    private static readonly byte[] LevelSevenStream = Convert.FromHexString(string.Concat(
        "00", "01000000", "FFFFFFFF", "01000000", "00000000",                    // header: root id 1, header id -1, version 1.0
        "0C", "02000000", "0C", "536B79686F6F6B2E47616D65",                    // library 2: "Skyhook.Game"
        "05", "01000000", "08", "5573657244617461", "01000000",                // class 1: "UserData", one member
        "05", "4C6576656C",                                                     //   member name "Level"
        "00", "08",                                                             //   a primitive, of type Int32
        "02000000",                                                             //   in library 2
        "07000000",                                                             //   Level = 7
        "0B"));                                                                 // end

    public static TheoryData<SaveType> BothForms => new() { SaveType.Binary, SaveType.JSON };

    [Theory, MemberData(nameof(BothForms))]
    public void First_load_writes_a_fresh_record_and_reads_it_back(SaveType type)
    {
        var controller = Controller<UserData>(type);
        // Data is null until a load or an assignment; Load then creates the record when no file
        // exists.
        Assert.Null(controller.Data);

        controller.Load();

        Assert.Equal(0, controller.Data!.Level);
        Assert.True(File.Exists(PathOf(type)));
        // Only the chosen form may reach the disk, so the other form's file must be absent.
        Assert.False(File.Exists(PathOf(type == SaveType.JSON ? SaveType.Binary : SaveType.JSON)));
    }

    [Theory, MemberData(nameof(BothForms))]
    public void A_saved_level_comes_back_in_a_later_run(SaveType type)
    {
        var first = Controller<UserData>(type);
        first.Load();
        first.Data!.Level = 7;
        first.Save();

        // A second controller stands for the next run. NotSame below proves that the level came
        // from the file and not from an object the two share.
        var later = Controller<UserData>(type);
        later.Load();
        Assert.Equal(7, later.Data!.Level);
        Assert.NotSame(first.Data, later.Data);
    }

    [Fact]
    public void Each_form_writes_the_published_bytes()
    {
        var controller = Controller<UserData>(SaveType.Binary);
        controller.Data = new UserData { Level = 7 };
        controller.Save();
        Assert.Equal(LevelSevenStream, File.ReadAllBytes(BinaryPath));

        // The form is looked up at each save, so one controller can change it between calls.
        controller.saveType = SaveType.JSON;
        controller.Save();
        Assert.Equal("{\"Level\":7}"u8.ToArray(), File.ReadAllBytes(JsonPath));
    }

    [Fact]
    public void Switching_to_json_leaves_the_binary_file_untouched()
    {
        var controller = Controller<UserData>(SaveType.Binary);
        controller.Data = new UserData { Level = 3 };
        controller.Save();
        var binary = File.ReadAllBytes(BinaryPath);

        controller.saveType = SaveType.JSON;
        controller.Data.Level = 9;
        controller.Save();
        // Loading after the switch must read the JSON file: it gives 9, while the binary file
        // still holds 3.
        controller.Load();

        Assert.Equal(9, controller.Data.Level);
        Assert.Equal(binary, File.ReadAllBytes(BinaryPath));
    }

    [Fact]
    public void A_shorter_record_replaces_the_whole_file_and_old_files_with_bytes_after_their_end_still_load()
    {
        // A file that an in-place writer left behind: a short record over the tail of a longer one.
        var longer = new RecordBytes().Header().Library(2, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(1, "UserData", 2, ("Level", 8)).Int(123456).End().ToArray();
        var shorter = RecordBytes.UserData(5);
        // The short stream is 70 bytes and the long one 128, so the file is a full record followed
        // by 58 bytes of the old tail. The reader has to stop at the end record, or this file
        // would count as damaged.
        var torn = shorter.Concat(longer.Skip(shorter.Length)).ToArray();
        File.WriteAllBytes(BinaryPath, torn);

        var controller = Controller<UserData>(SaveType.Binary);
        controller.Load();
        Assert.Equal(5, controller.Data!.Level);

        controller.Data.Level = 6;
        controller.Save();
        // Comparing the whole file shows that the tail is gone; writing over the start alone would
        // have left it there.
        Assert.Equal(RecordBytes.UserData(6), File.ReadAllBytes(BinaryPath));
    }

    [Fact]
    public void Records_of_several_field_kinds_round_trip_in_both_forms()
    {
        foreach (var type in new[] { SaveType.Binary, SaveType.JSON })
        {
            var controller = Controller<Profile>(type);
            // Name and Nick hold the same string object, so the forms must also cope with one
            // value used by two members.
            var shared = "Ana " + type;
            // Coins is outside the range of a 32-bit integer and Grade is not ASCII, so a narrowed
            // number or a wrong text encoding would show up. Note stays unset to cover a null
            // string.
            controller.Data = new Profile { Name = shared, Nick = shared, Coins = -40_000_000_000L, Volume = 0.25f, Sound = true, Grade = 'Ä' };
            controller.Save();

            var later = Controller<Profile>(type);
            later.Load();
            Assert.Equal(controller.Data, later.Data);
            Assert.Null(later.Data!.Note);
        }
    }

    /// <summary>
    /// The first three entries are not record streams at all. The others are well formed but differ
    /// from a sound UserData record in one respect: the type, name or number of members, or
    /// something extra before the end record.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedBinaryStreams => new()
    {
        { "empty file", Array.Empty<byte>() },
        { "garbage", "not a record stream at all"u8.ToArray() },
        { "JSON text", "{\"Level\":7}"u8.ToArray() },
        { "Level is a string", new RecordBytes().Header().Library(2, "Skyhook.Game").StringClass(1, "UserData", 2, "Level").String(3, "7").End().ToArray() },
        { "Level is a 64-bit integer", new RecordBytes().Header().Library(2, "Skyhook.Game").Class(1, "UserData", 2, ("Level", 9)).Long(7).End().ToArray() },
        { "no Level", new RecordBytes().Header().Library(2, "Skyhook.Game").Class(1, "UserData", 2, ("Stage", 8)).Int(7).End().ToArray() },
        { "a member too many", new RecordBytes().Header().Library(2, "Skyhook.Game").Class(1, "UserData", 2, ("Level", 8), ("Lives", 8)).Int(7).Int(3).End().ToArray() },
        { "a second record", new RecordBytes().Header().Library(2, "Skyhook.Game").Class(1, "UserData", 2, ("Level", 8)).Int(7).String(3, "extra").End().ToArray() },
        { "a second root", new RecordBytes().Header().Library(2, "Skyhook.Game").Class(1, "UserData", 2, ("Level", 8)).Int(7).Class(3, "UserData", 2, ("Level", 8)).Int(8).End().ToArray() },
    };

    [Theory, MemberData(nameof(DamagedBinaryStreams))]
    public void A_damaged_binary_file_is_an_error_and_the_record_in_memory_stays(string damage, byte[] file)
    {
        // The label only names the case in the test results.
        _ = damage;
        AssertLoadFails<InvalidDataException>(SaveType.Binary, file);
    }

    // Found by fuzzing the binary reader: the decoder's own reader threw a plain I/O error for a
    // name whose length prefix is negative, and it left the load as a crash.
    [Fact]
    public void A_binary_file_with_a_negative_name_length_is_damaged()
    {
        var head = new RecordBytes().Header().Library(2, "Skyhook.Game").ToArray();
        // A class record (5) with id 1, then the name's length. Lengths are stored seven bits to a
        // byte, low bits first: four times 0xFF gives 28 set bits and 0x0F four more, which makes
        // -1.
        byte[] badClass = { 5, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F };
        AssertLoadFails<InvalidDataException>(SaveType.Binary, [.. head, .. badClass]);
    }

    // Found by fuzzing the JSON reader: a number past a float read as infinity, and the record
    // then could not be saved again (the writer refuses infinities), so the next save threw.
    [Theory]
    [InlineData("{\"Volume\":3.5E+38}")]
    [InlineData("{\"Volume\":-1e39}")]
    public void A_json_number_past_its_field_is_damaged_not_infinity(string text)
    {
        File.WriteAllText(JsonPath, text);
        var controller = Controller<Profile>(SaveType.JSON);
        // The largest float is about 3.4E+38, so the first number is only just too big. Nothing
        // was loaded before, so Data must still be null.
        var error = Assert.Throws<InvalidDataException>(controller.Load);
        Assert.Contains(JsonPath, error.Message);
        Assert.Null(controller.Data);
    }

    [Theory, MemberData(nameof(BothForms))]
    public void A_file_too_large_for_a_record_is_refused_unread(SaveType type)
    {
        var valid = type == SaveType.Binary ? LevelSevenStream : "{\"Level\":7}"u8.ToArray();
        // One byte over the limit is the smallest size that must be refused. Bytes after the end
        // of a binary record are otherwise accepted, so without the size check that file would
        // load.
        var huge = new byte[FileSaver<UserData>.MaxFileBytes + 1];
        valid.CopyTo(huge, 0); // a sound record at its start: only the size gives it away
        AssertLoadFails<InvalidDataException>(type, huge);
    }

    /// <summary>
    /// Cuts the 70-byte stream at every length from 0 to 69, so the cut also falls inside names and
    /// numbers and not only between records.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_binary_file_is_an_error_and_the_record_in_memory_stays()
    {
        // Down to the missing end record, the last byte.
        for (int length = 0; length < LevelSevenStream.Length; length++)
            AssertLoadFails<InvalidDataException>(SaveType.Binary, LevelSevenStream[..length]);
    }

    /// <summary>
    /// These streams are sound, but their root is not a UserData, so the error is a failed cast and
    /// not damage. The first has the right member and differs only in its class name.
    /// </summary>
    public static TheoryData<string, byte[]> OtherRecordTypes => new()
    {
        { "another class", new RecordBytes().Header().Library(2, "Skyhook.Game").Class(1, "Settings", 2, ("Level", 8)).Int(7).End().ToArray() },
        { "a bare string", new RecordBytes().Header().String(1, "UserData").End().ToArray() },
    };

    [Theory, MemberData(nameof(OtherRecordTypes))]
    public void A_binary_file_of_another_record_type_is_an_invalid_cast(string kind, byte[] file)
    {
        _ = kind;
        AssertLoadFails<InvalidCastException>(SaveType.Binary, file);
    }

    /// <summary>
    /// The text null is valid JSON but holds no record, and 7.5 does not fit an integer. Unlike the
    /// binary form, JSON with a second value after the first is damaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Level\":")]
    [InlineData("{\"Level\":7")]
    [InlineData("null")]
    [InlineData("[7]")]
    [InlineData("{\"Level\":\"seven\"}")]
    [InlineData("{\"Level\":7.5}")]
    [InlineData("{\"Level\":7}{\"Level\":8}")]
    [InlineData("\u0001\u0002garbage")]
    public void A_damaged_json_file_is_an_error_and_the_record_in_memory_stays(string text)
    {
        AssertLoadFails<InvalidDataException>(SaveType.JSON, System.Text.Encoding.UTF8.GetBytes(text));
    }

    [Theory]
    [InlineData("{\"Level\":9}")]
    [InlineData("\uFEFF{\"Level\":9}")]                  // a byte-order mark, as editors that save "UTF-8 with BOM" write
    [InlineData("\uFEFF {\n  \"Level\": 9\n}\n")]
    public void A_hand_edited_json_file_loads_with_or_without_a_byte_order_mark(string text)
    {
        File.WriteAllBytes(JsonPath, System.Text.Encoding.UTF8.GetBytes(text));
        var controller = Controller<UserData>(SaveType.JSON);
        controller.Load();
        Assert.Equal(9, controller.Data!.Level);
    }

    [Fact]
    public void A_byte_order_mark_alone_or_twice_is_still_damage()
    {
        // Only one mark is skipped: alone it leaves an empty text, and a second one is stray text
        // before the braces.
        AssertLoadFails<InvalidDataException>(SaveType.JSON, [0xEF, 0xBB, 0xBF]);
        AssertLoadFails<InvalidDataException>(SaveType.JSON, [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
    }

    [Fact]
    public void Json_members_that_are_missing_keep_their_start_and_unknown_ones_are_skipped()
    {
        File.WriteAllText(JsonPath, "{\"Nick\":\"Bo\",\"Extra\":[1,2]}");
        var controller = Controller<Profile>(SaveType.JSON);
        controller.Load();
        Assert.Equal("Bo", controller.Data!.Nick);
        // Volume starts at 0.8 and not at a float's own default of zero, so this tells a kept
        // start value from a cleared one.
        Assert.Equal(new Profile().Volume, controller.Data.Volume);
    }

    /// <summary>
    /// Writes the bytes as the save file, loads them over a record already in memory and expects
    /// exactly TError, since Assert.Throws does not accept derived types.
    /// </summary>
    private void AssertLoadFails<TError>(SaveType type, byte[] file) where TError : Exception
    {
        File.WriteAllBytes(PathOf(type), file);
        var controller = Controller<UserData>(type);
        var before = new UserData { Level = 42 };
        controller.Data = before;

        var error = Assert.Throws<TError>(controller.Load);

        // The same object with the same level: this rules out both a replaced record and one that
        // was partly filled before the error.
        Assert.Same(before, controller.Data);
        Assert.Equal(42, before.Level);
        // A failed load must not overwrite the file with a fresh record, or the player's data
        // could no longer be recovered.
        Assert.Equal(file, File.ReadAllBytes(PathOf(type)));
        Assert.Contains(PathOf(type), error.Message);
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        var controller = Controller<UserData>(SaveType.Binary);
        controller.Data = new UserData { Level = 4 };
        controller.Save();
        var saved = File.ReadAllBytes(BinaryPath);

        // Nothing to save, and a record the binary form cannot hold: refused before the disk is touched.
        controller.Data = null!;
        Assert.Throws<InvalidOperationException>(controller.Save);
        var unsupported = Controller<Unsupported>(SaveType.Binary);
        unsupported.Data = new Unsupported();
        Assert.Throws<NotSupportedException>(unsupported.Save);
        Assert.Equal(saved, File.ReadAllBytes(BinaryPath));

        // The rename fails (a folder stands where the file goes): the error reaches the caller, the temporary file goes.
        controller.saveType = SaveType.JSON;
        controller.Data = new UserData { Level = 5 };
        Directory.CreateDirectory(JsonPath);
        // ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(controller.Save);

        // The .json entry is the folder made above; a temporary file left behind would be a third
        // name. Sorting is needed because the file system promises no order.
        Assert.Equal(new[] { "UserData.gamedata", "UserData.json" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The path names a file, so nothing can be created under it. Load has to fail as well and must
    /// not pass this off as a first run; the record in memory stays.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_take_files_is_the_callers_error()
    {
        var blocked = Path.Combine(folder.Path, "taken");
        File.WriteAllText(blocked, "a file where the folder should be");
        var saver = BinarySaverIn(blocked);
        saver.Data = new UserData { Level = 3 };
        Assert.ThrowsAny<IOException>(saver.Save);
        Assert.ThrowsAny<IOException>(saver.Load);
        Assert.Equal(3, saver.Data.Level);
    }

    [Fact]
    public void Delete_removes_the_file_and_does_nothing_when_there_is_none()
    {
        var saver = BinarySaverIn(folder.Path);
        // No file exists yet, so this call must pass without an error.
        saver.Delete();
        saver.Data = new UserData { Level = 2 };
        saver.Save();
        saver.Delete();
        Assert.False(File.Exists(BinaryPath));
        // Delete touches only the disk: the record stays in memory and could be saved again.
        Assert.Equal(2, saver.Data.Level);
    }

    /// <summary>
    /// The file name does not depend on the record type, so a Profile and a UserData saved in one
    /// folder overwrite each other. Loading the wrong one fails with a cast error.
    /// </summary>
    [Fact]
    public void Two_record_types_share_the_two_files()
    {
        var other = Controller<Profile>(SaveType.Binary);
        other.Data = new Profile { Nick = "Cy" };
        other.Save();

        var user = Controller<UserData>(SaveType.Binary);
        Assert.Throws<InvalidCastException>(user.Load);
        Assert.Equal(BinarySaverIn(folder.Path).Path, new BinarySaver<Profile>(folder.Path).Path);
    }

    [Fact]
    public void The_controller_is_one_per_runtime_and_uses_its_data_folder()
    {
        // The host is disposed before the next one is made, so each Instance below belongs to the
        // runtime alive at that moment.
        using (var host = new HeadlessHost(new RuntimeOptions { DataDirectory = folder.Path }))
        {
            var controller = DataController<UserData>.Instance;
            Assert.Same(controller, DataController<UserData>.Instance);
            Assert.Equal(SaveType.Binary, controller.saveType);
            controller.Load();
            Assert.True(File.Exists(BinaryPath));
        }

        using (var elsewhere = new TempFolder())
        using (new HeadlessHost(new RuntimeOptions { DataDirectory = elsewhere.Path }))
        {
            // A controller kept from the first host would write to the old folder, and this file
            // would be missing.
            DataController<UserData>.Instance.Load();
            Assert.True(File.Exists(elsewhere.File("UserData.gamedata")));
        }

        // Without a data folder there is nowhere to save, and asking for the instance already
        // throws.
        using (new HeadlessHost(new RuntimeOptions()))
            Assert.Throws<InvalidOperationException>(() => DataController<UserData>.Instance);
    }

    private static BinarySaver<UserData> BinarySaverIn(string dir) => new(dir);

    /// <summary>
    /// A record type, so Assert.Equal compares two profiles field by field and not by reference.
    /// </summary>
    public sealed record Profile : IData
    {
        public string? Name;
        public string? Nick;
        public string? Note;
        public long Coins;
        public float Volume = 0.8f;
        public bool Sound;
        public char Grade;

        /// <summary>
        /// Does nothing, so a fresh Profile has only the values its field initializers give it.
        /// </summary>
        public void Init() { }
    }

    public sealed class Unsupported : IData
    {
        /// <summary>
        /// A DateTime is a field kind that the binary form refuses, which makes Save throw
        /// NotSupportedException.
        /// </summary>
        public DateTime When = DateTime.UnixEpoch;

        public void Init() { }
    }
}
