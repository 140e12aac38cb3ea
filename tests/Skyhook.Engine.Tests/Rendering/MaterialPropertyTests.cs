/*
 * Checks that property ids stay unique when up to eight threads ask for 20,000 new names at once,
 * and that asking again in sequence returns the same ids.
 */
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public sealed class MaterialPropertyTests
{
    [Fact]
    public void Names_asked_for_at_once_on_many_threads_each_get_an_id_of_their_own()
    {
        var names = Enumerable.Range(0, 20_000).Select(i => "_Concurrent" + i).ToArray();
        var ids = new int[names.Length];
        Parallel.For(0, names.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => ids[i] = MaterialProperty.IdOf(names[i]));

        Assert.Equal(names.Length, ids.Distinct().Count());
        Assert.Equal(ids, names.Select(MaterialProperty.IdOf));
    }
}
