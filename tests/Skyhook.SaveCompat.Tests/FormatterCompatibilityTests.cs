/*
 * Checks flat records in both directions: streams BinaryFormatter makes from the Foreign classes
 * must load through DataController, and files DataController saves must equal the formatter's
 * bytes. The Foreign classes sit in another namespace, so wherever bytes are compared the test
 * tells FormatterStreams which library and class name to write.
 */
using DataSaveSystem;

namespace Skyhook.SaveCompat.Tests;

public sealed class FormatterCompatibilityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhook-compat").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private string SavePath => Path.Combine(folder, "UserData.gamedata");

    public static TheoryData<string?, string?> ForeignNames => new()
    {
        { null, null },                                                                          // this test library, class Foreign.UserData
        { "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "UserData" }, // another program's library, bare class name
    };

    [Theory, MemberData(nameof(ForeignNames))]
    public void A_stream_from_dotnets_formatter_loads_by_class_name(string? library, string? className)
    {
        File.WriteAllBytes(SavePath, FormatterStreams.Write(new Foreign.UserData { Level = 12 }, library, className));

        var controller = DataController<UserData>.ForFolder(folder);
        controller.Load();

        Assert.Equal(12, controller.Data!.Level);
    }

    [Fact]
    public void Our_stream_is_the_formatters_byte_for_byte()
    {
        var controller = DataController<UserData>.ForFolder(folder);
        controller.Data = new UserData { Level = -5 };
        controller.Save();

        var expected = FormatterStreams.Write(new Foreign.UserData { Level = -5 }, "Skyhook.Game", "UserData");
        Assert.Equal(expected, File.ReadAllBytes(SavePath));
        Assert.Equal(-5, FormatterStreams.Read<Foreign.UserData>(File.ReadAllBytes(SavePath), "UserData").Level);
    }

    [Fact]
    public void A_record_of_every_field_kind_matches_the_formatter_and_round_trips_through_it()
    {
        // Name and Nick hold one instance, so the second is written as a reference to the first.
        var shared = new string('a', 3);
        var ours = new Profile { Name = shared, Nick = shared, Note = null, Coins = long.MinValue, Volume = 0.1f, Sound = true, Grade = '€', Ratio = double.NaN, Lives = 255, Stars = 65535 };
        var theirs = new Foreign.Profile { Name = shared, Nick = shared, Note = null, Coins = long.MinValue, Volume = 0.1f, Sound = true, Grade = '€', Ratio = double.NaN, Lives = 255, Stars = 65535 };
        var controller = DataController<Profile>.ForFolder(folder);
        controller.Data = ours;
        controller.Save();

        // Profile is nested, so its full name joins the outer and inner class with a plus sign.
        Assert.Equal(FormatterStreams.Write(theirs, "Skyhook.Game", typeof(Profile).FullName), File.ReadAllBytes(SavePath));

        // Written under its own name, Foreign.Profile, so Load must accept a root from another
        // namespace.
        File.WriteAllBytes(SavePath, FormatterStreams.Write(theirs));
        controller.Data = null!;
        controller.Load();
        // Record equality compares field by field with the default comparers, which treat NaN as
        // equal to NaN, so Ratio does not break it.
        Assert.Equal(ours, controller.Data);
    }

    /// <summary>
    /// Field names, types and order must stay in step with Foreign.Profile, since they shape the
    /// stream.
    /// </summary>
    public sealed record Profile : IData
    {
        public string? Name;
        public string? Nick;
        public string? Note;
        public long Coins;
        public float Volume;
        public bool Sound;
        public char Grade;
        public double Ratio;
        public byte Lives;
        public ushort Stars;

        public void Init() { }
    }
}
