namespace Zemba.GlobalBridge.Tests.Fuzzing;

/// <summary>Mutations of a valid file for the fuzz tests of our byte readers, drawn from a seeded generator.</summary>
internal static class ByteMutations
{
    /// <summary>Runs <paramref name="read"/> on mutations of the seeds for the given time; answers how many it ran.</summary>
    public static int Run(byte[][] seeds, int seed, TimeSpan duration, Action<byte[]> read)
    {
        var random = new Random(seed);
        var deadline = DateTime.UtcNow + duration;
        var inputs = 0;
        while (DateTime.UtcNow < deadline)
        {
            read(Mutate(seeds[random.Next(seeds.Length)], random));
            inputs++;
        }
        return inputs;
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var data = (byte[])seed.Clone();
        switch (random.Next(4))
        {
            case 0:
                for (var i = random.Next(1, 8); i > 0; i--)
                    data[random.Next(data.Length)] = (byte)random.Next(256);
                return data;
            case 1:
                return data[..random.Next(data.Length)];
            case 2:
                var at = random.Next(data.Length);
                var insert = new byte[random.Next(1, 64)];
                random.NextBytes(insert);
                return [.. data[..at], .. insert, .. data[at..]];
            default:
                // Sizes and flags in headers are where readers are most often led astray.
                data[random.Next(Math.Min(data.Length, 64))] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x00;
                return data;
        }
    }
}
