/*
 * Computes the hashes the minisign code needs: 512 bits for the message that is signed, 256 bits
 * for a secret key's checksum.
 */
using NSec.Cryptography;

namespace Cicerone.Fleet;

/// <summary>BLAKE2b hashes of files and byte strings, streamed (minisign prehashes with BLAKE2b-512).</summary>
static class Blake2b
{
    public static byte[] Hash512(Stream stream)
    {
        IncrementalHash.Initialize(HashAlgorithm.Blake2b_512, out var state);
        var buffer = new byte[1 << 16];
        // Read may return fewer bytes than asked, so only the first n are hashed; 0 means the end.
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) IncrementalHash.Update(ref state, buffer.AsSpan(0, n));
        return IncrementalHash.Finalize(ref state);
    }

    public static byte[] Hash512(ReadOnlySpan<byte> data) => HashAlgorithm.Blake2b_512.Hash(data);

    public static byte[] Hash256(ReadOnlySpan<byte> data) => HashAlgorithm.Blake2b_256.Hash(data);
}
