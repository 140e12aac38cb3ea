/*
 * Builds sample Inventory graphs, saves them through DataController and compares the file with
 * what BinaryFormatter writes for an equal graph, then swaps the streams so that each side reads
 * the other's. Make supplies the graphs by name, and Describe turns a graph into text so that
 * separately built graphs can be compared. The remaining tests feed altered or extreme formatter
 * streams to the reader: a renamed class, a long chain of records and single changed bytes. xUnit
 * makes a new instance for each test case, so each case has its own temporary folder.
 */
using DataSaveSystem;

namespace Skyhook.SaveCompat.Tests;

/// <summary>
/// Records holding enums, arrays, lists, other records and inherited fields, against the bytes .NET's own
/// formatter makes of the very same objects: ours must be those bytes, and we must read theirs.
/// </summary>
public sealed class FieldKindCompatibilityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhook-compat").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Must be the name DataController uses inside its folder, because the tests put formatter
    /// streams here and expect Load to find them.
    /// </summary>
    private string SavePath => Path.Combine(folder, "UserData.gamedata");

    public static TheoryData<string> Inventories => new() { "full", "empty", "nulls", "shared", "cycle", "long null runs" };

    /// <summary>
    /// Returns a new graph on each call, so the copies that are saved, written by the formatter and
    /// described are equal but not the same objects. A name without its own case, such as "full",
    /// gets the filled record.
    /// </summary>
    private static Inventory Make(string which)
    {
        switch (which)
        {
            case "empty":
                return new Inventory();
            case "nulls":
                // Names holds null runs of one, three and one, the last at the array's end. Adding
                // two items to Tags gives it a backing array of four, so its stream holds four
                // nulls.
                return new Inventory { Names = new string?[] { null, "a", null, null, null, "b", null }, Tags = new List<string?> { null, null } };
            case "shared":
            {
                var inner = new Inner { A = 1, S = "one" };
                var slots = new[] { 1, 2, 3 };
                // One string instance sits in three elements and in Label; the formatter writes it
                // once and refers back to it afterwards.
                var name = "same";
                return new Inventory { First = inner, Again = inner, Slots = slots, SameSlots = slots, Names = new[] { name, name, "x", name }, Label = name };
            }
            case "cycle":
            {
                var a = new Inner { A = 1 };
                var b = new Inner { A = 2, Next = a };
                // The loop can be closed only once both records exist: a leads to b, and b back to
                // a.
                a.Next = b;
                return new Inventory { First = a, Again = b };
            }
            case "long null runs":
                // Strings stand at 0, 300 and 599, leaving runs of 299 and 298 nulls, both too
                // long for a count held in one byte.
                return new Inventory { Names = Enumerable.Range(0, 600).Select(i => i is 0 or 599 or 300 ? "edge" + i : null).ToArray() };
            default:
            {
                var inv = new Inventory(health: 41)
                {
                    Mood = Mood.Angry, Second = Mood.Calm, Day = DayOfWeek.Friday, Size = Size.Large,
                    Slots = new[] { 4, -5, int.MaxValue }, Raw = new byte[] { 0, 255, 7 }, Ratios = Array.Empty<double>(),
                    Flags = new[] { true, false }, Letters = new[] { 'a', 'é', '€' },
                    Names = new[] { "sword", "shield" }, Scores = new List<int> { 5, 6, 7 }, Longs = new List<long>(8) { long.MinValue },
                    Tags = new List<string?> { "t", null, "u" }, First = new Inner { A = 7, S = "in", Next = new Inner { A = 8 } },
                    Label = "label", Level = 3,
                };
                // Three adds and one removal leave a count of 2, a version of 4 and an array of 4
                // that still holds the old 7 in its third slot.
                inv.Scores.RemoveAt(2); // a list whose array is longer than its count, and whose version is not its count
                return inv;
            }
        }
    }

    [Theory, MemberData(nameof(Inventories))]
    public void Our_stream_is_the_formatters_byte_for_byte_and_each_reads_the_others(string which)
    {
        var controller = DataController<Inventory>.ForFolder(folder);
        controller.Data = Make(which);
        controller.Save();
        byte[] ours = File.ReadAllBytes(SavePath);

        // The library name given here has to be the one our stream carries, or the bytes differ
        // even when the data agrees.
        byte[] theirs = FormatterStreams.Write(Make(which), "Skyhook.Game");
        Assert.Equal(Convert.ToHexString(theirs), Convert.ToHexString(ours));

        // Their stream under another program's library name, read by ours; ours read by theirs.
        File.WriteAllBytes(SavePath, FormatterStreams.Write(Make(which), "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"));
        // Clears the record saved above, so the comparison can pass only on what Load brought in.
        controller.Data = null!;
        controller.Load();
        Assert.Equal(Describe(Make(which)), Describe(controller.Data));
        Assert.Equal(Describe(Make(which)), Describe(FormatterStreams.Read<Inventory>(ours, typeof(Inventory).FullName!)));
    }

    [Fact]
    public void Shared_and_cyclic_records_and_arrays_come_back_shared()
    {
        var controller = DataController<Inventory>.ForFolder(folder);
        controller.Data = Make("shared");
        controller.Save();
        controller.Load();
        Assert.Same(controller.Data.First, controller.Data.Again);
        Assert.Same(controller.Data.Slots, controller.Data.SameSlots);

        controller.Data = Make("cycle");
        controller.Save();
        controller.Load();
        // First is a and Again is b, so following Next from either one must arrive at the very
        // same object as the other field.
        Assert.Same(controller.Data.First, controller.Data.Again!.Next);
        Assert.Same(controller.Data.Again, controller.Data.First!.Next);
    }


    [Fact]
    public void A_member_whose_class_is_not_the_declared_one_is_damaged_and_nothing_of_it_is_made()
    {
        // The first case gives a record class the name of an existing .NET class; the second
        // renames an enum.
        foreach (var (renamed, name) in new[] { (typeof(Inner), "System.IO.DirectoryInfo"), (typeof(Mood), "Evil") })
        {
            File.WriteAllBytes(SavePath, FormatterStreams.Write(Make("full"), "Skyhook.Game", renamed: (renamed, name)));
            var controller = DataController<Inventory>.ForFolder(folder);
            var before = new Inventory();
            controller.Data = before;
            var error = Assert.Throws<InvalidDataException>(controller.Load);
            Assert.Contains(name, error.Message);
            Assert.Contains(SavePath, error.Message);
            // A failed Load must leave the controller holding the same instance it had before.
            Assert.Same(before, controller.Data);
        }
    }

    [Theory]
    [InlineData(RecordStreamReader.MaxDepth, true)]
    [InlineData(RecordStreamReader.MaxDepth + 1, false)]
    public void Records_held_within_records_load_to_a_sane_depth_and_deeper_is_damage(int depth, bool loads)
    {
        var first = new Inner();
        var last = first;
        // Starts at 1 because the first record already counts, so a depth of 3 gives records with
        // A of 0, 1 and 2. The inner assignment links the new record to the old last one before
        // last moves on.
        for (int i = 1; i < depth; i++) last = last.Next = new Inner { A = i };
        File.WriteAllBytes(SavePath, FormatterStreams.Write(new Inventory { First = first }, "Skyhook.Game"));
        var controller = DataController<Inventory>.ForFolder(folder);
        if (loads)
        {
            controller.Load();
            Assert.Equal(Describe(new Inventory { First = first }), Describe(controller.Data));
        }
        else
        {
            Assert.Contains("deep", Assert.Throws<InvalidDataException>(controller.Load).Message);
        }
    }

    [Theory]
    [InlineData("full")]
    [InlineData("cycle")]
    public void Every_byte_of_a_rich_stream_changed_gives_a_record_or_a_clear_error_naming_the_file(string which)
    {
        byte[] sound = FormatterStreams.Write(Make(which), "Skyhook.Game");
        var unexpected = new List<string>();
        for (int at = 0; at < sound.Length; at++)
        {
            // For a byte of 0x41 this tries 00, FF, 42 and 80; for 0xFF the sum wraps to 00.
            foreach (byte value in new byte[] { 0x00, 0xFF, (byte)(sound[at] + 1), 0x80 })
            {
                if (value == sound[at]) continue;
                var damaged = (byte[])sound.Clone();
                damaged[at] = value;
                // Reads from memory, with SavePath passed only for the error message. Returning a
                // record is accepted too, since a changed value byte can still form a valid
                // stream.
                try { RecordStreamReader.Read<Inventory>(damaged, SavePath); }
                catch (Exception e) when (e is InvalidDataException or InvalidCastException)
                {
                    if (!e.Message.Contains(SavePath)) unexpected.Add($"byte {at} = {value:X2}: {e.Message}");
                }
                catch (Exception e)
                {
                    unexpected.Add($"byte {at} = {value:X2}: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        // Problems are collected over the whole stream and the first twenty shown, so one run
        // reveals a pattern and not just the first bad byte.
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected.Take(20)));
    }

    /// <summary>Everything a record holds, written out, with shared and repeated objects named by their first sighting.</summary>
    private static string Describe(object? value)
    {
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var text = new System.Text.StringBuilder();
        void Walk(object? v)
        {
            switch (v)
            {
                case null: text.Append("null"); return;
                // Has to come before the IEnumerable case, because a string is also a sequence of
                // characters.
                case string s: text.Append('"').Append(s).Append('"'); return;
                case Enum e: text.Append(e.GetType().Name).Append('.').Append(e); return;
                // Arrays and lists are written out at each sighting without an id, so sharing
                // between them does not show in the text; the Assert.Same on Slots covers that.
                case System.Collections.IEnumerable list:
                    text.Append(v.GetType().Name).Append('[');
                    foreach (var item in list) { Walk(item); text.Append(','); }
                    text.Append(']');
                    return;
                case Inner or Inventory:
                    if (seen.TryGetValue(v, out int id)) { text.Append('#').Append(id); return; }
                    // Registered before its fields are walked, or a cycle would recurse without
                    // end. In "cycle" the inventory is 0, a is 1 and b is 2, so b's Next reads #1
                    // and Again reads #2.
                    seen[v] = seen.Count;
                    text.Append(v.GetType().Name).Append('{');
                    // Reflection does not return a base class's private fields, so each class is
                    // asked for its own; this is how health and motto get into the text.
                    for (var t = v.GetType(); t != typeof(object); t = t.BaseType!)
                        foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                        {
                            text.Append(f.Name).Append('=');
                            Walk(f.GetValue(v));
                            text.Append(';');
                        }
                    text.Append('}');
                    return;
                default: text.Append(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); return;
            }
        }
        Walk(value);
        return text.ToString();
    }
}
