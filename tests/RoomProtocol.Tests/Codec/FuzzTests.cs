/*
 * Throws 100,000 random or damaged messages at the decoder and accepts two outcomes, an envelope
 * or a TException. Another exception type escapes the loop and fails the test. Allocation is
 * measured per message, so one costly input cannot hide in an average.
 */
using Matgo.RoomProtocol;
using Thrift;

namespace Matgo.Tests.RoomProtocol.Codec;

public class FuzzTests
{
    [Fact]
    public void Random_and_mutated_bytes_end_in_an_envelope_or_a_reported_error()
    {
        // The fixed seed makes a failing input come up again on the next run.
        var random = new Random(20261218);
        var seeds = Samples.ServerEnvelopes();
        int decoded = 0, rejected = 0;
        long worstAllocation = 0;

        for (var i = 0; i < 100_000; i++)
        {
            // One input in four is pure noise; the rest are damaged real messages, which get
            // further into the decoder.
            var input = i % 4 == 0 ? RandomBytes(random) : Mutate(seeds[random.Next(seeds.Length)], random);
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                MatgoSerializer.Deserialize(input, out var envelope);
                // Printing is part of the test, since odd decoded values must not break it either.
                _ = envelope.ToString();
                decoded++;
            }
            catch (TException)
            {
                rejected++;
            }
            worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(100_000, decoded + rejected);
        // Both counts need a floor, or the test could pass while reaching one outcome alone.
        Assert.True(decoded > 1000 && rejected > 1000, $"{decoded} decoded, {rejected} rejected");
        // Inputs are at most a few KB; no single message may cost more than a few MB.
        Assert.True(worstAllocation < 4_000_000, $"worst message allocated {worstAllocation} bytes");
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        var edits = random.Next(1, 5);
        // Edits can empty the list, and there is then no position left to pick.
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3: bytes.RemoveAt(at); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                // Large counts are what lists, maps, strings and binaries trip over.
                default:
                    // Writes 7F FF FF FF, the largest 32-bit count, cut short at the end of the
                    // message.
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = k == 0 ? (byte)0x7F : (byte)0xFF;
                    break;
            }
        }
        return bytes.ToArray();
    }
}
