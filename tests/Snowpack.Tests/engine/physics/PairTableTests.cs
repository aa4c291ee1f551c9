using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// The step walks its pairs in slot order to send the exits, so the table must keep them in the
/// order the dictionary it replaced enumerated them: the trigger events of a race depend on it.
/// </summary>
public sealed class PairTableTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 256)]
    [InlineData(4, 256)]
    public void Pairs_come_and_go_in_the_order_a_dictionary_keeps(int seed, int capacity)
    {
        var random = new Rng(seed);
        var table = new PairTable<int>();
        var dictionary = new Dictionary<long, int>();
        if (capacity > 0)
        {
            table.EnsureCapacity(capacity);
            dictionary.EnsureCapacity(capacity);
        }
        for (var round = 0; round < 400; round++)
        {
            // A crowd gathers, then thins out: most rounds add a few, some end many at once.
            var gathering = round < 200;
            var adds = random.Range(0, gathering ? 8 : 3);
            for (var i = 0; i < adds; i++)
            {
                var key = ((long)random.Range(1, 60) << 32) | (uint)random.Range(1, 400);
                ref var value = ref table.GetOrAdd(key, out var exists);
                Assert.Equal(dictionary.ContainsKey(key), exists);
                if (!exists)
                {
                    value = round;
                    dictionary[key] = round;
                }
            }
            var ending = random.Range(0, 8) == 0 ? 0.5f : gathering ? 0.01f : 0.1f;
            var ended = new List<long>();
            foreach (var (key, _) in dictionary)
            {
                if (random.Value < ending)
                {
                    ended.Add(key);
                }
            }
            foreach (var key in ended)
            {
                dictionary.Remove(key);
            }
            var walked = new List<(long, int)>();
            for (var slot = 0; slot < table.Used; slot++)
            {
                if (!table.IsLive(slot))
                {
                    continue;
                }
                if (ended.Contains(table.KeyAt(slot)))
                {
                    table.RemoveAt(slot);
                    continue;
                }
                walked.Add((table.KeyAt(slot), table.ValueAt(slot)));
            }

            Assert.Equal(dictionary.Select(p => (p.Key, p.Value)), walked);
            Assert.Equal(dictionary.Count, table.Count);
        }
        Assert.True(table.Used > 60, $"the table went through {table.Used} slots");
    }
}
