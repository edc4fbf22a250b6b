/*
 * Enciphers and deciphers byte spans in eight-byte blocks held as ulong values. Encrypt and
 * Decrypt both derive sixteen round keys once with Subkeys, then pass each block through Crypt,
 * XORing with the previous enciphered block, or with the iv for the first. Crypt serves both
 * directions and differs only in the order it takes the round keys; its rounds call Feistel, which
 * reads a table combining substitution and permutation. The tables are filled once at type
 * initialization and only read afterwards, so calls share no changing state.
 */
using System.Numerics;
using System.Security.Cryptography;

namespace Morla.Core;

/// <summary>
/// DES in CBC mode with PKCS#7 padding, as the preference file is stored. The runtime's own DES
/// loads OpenSSL on Linux, about 5 MB resident for one small file written every few seconds;
/// this is the cipher of FIPS 46-3 in managed code, with the S-boxes and the P permutation
/// folded into eight lookup tables.
/// </summary>
internal static class DesCbc
{
    private const int BlockSize = 8;

    /// <summary>
    /// Entries in the permutation tables are bit positions counted from 1 at the most significant
    /// end, the form Permute expects.
    /// </summary>
    private static readonly byte[] s_initialPermutation =
    [
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4,
        62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3,
        61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    ];

    private static readonly byte[] s_roundPermutation =
    [
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10,
        2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    ];

    /// <summary>
    /// The first 28 entries fill the c half and the last 28 the d half. Multiples of 8 do not
    /// occur, which is how the parity bits drop out.
    /// </summary>
    private static readonly byte[] s_keyChoice1 =
    [
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18,
        10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22,
        14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    ];

    /// <summary>
    /// Positions refer to the 56-bit join of c and d: the first 24 entries draw from c (1 to 28),
    /// the last 24 from d (29 to 56).
    /// </summary>
    private static readonly byte[] s_keyChoice2 =
    [
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10,
        23, 19, 12, 4, 26, 8, 16, 7, 27, 20, 13, 2,
        41, 52, 31, 37, 47, 55, 30, 40, 51, 45, 33, 48,
        44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    ];

    /// <summary>
    /// The shifts add up to 28, a full turn of each 28-bit half.
    /// </summary>
    private static readonly byte[] s_keyShifts = [1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1];

    /// <summary>
    /// Each box is four rows of sixteen laid end to end, so an entry sits at row * 16 + column.
    /// Must stay declared above s_roundTable, because static initializers run in textual order and
    /// BuildRoundTable reads it.
    /// </summary>
    private static readonly byte[,] s_boxes =
    {
        {
            14, 4, 13, 1, 2, 15, 11, 8, 3, 10, 6, 12, 5, 9, 0, 7, 0, 15, 7, 4, 14, 2, 13, 1, 10, 6, 12, 11, 9, 5, 3, 8,
            4, 1, 14, 8, 13, 6, 2, 11, 15, 12, 9, 7, 3, 10, 5, 0, 15, 12, 8, 2, 4, 9, 1, 7, 5, 11, 3, 14, 10, 0, 6, 13,
        },
        {
            15, 1, 8, 14, 6, 11, 3, 4, 9, 7, 2, 13, 12, 0, 5, 10, 3, 13, 4, 7, 15, 2, 8, 14, 12, 0, 1, 10, 6, 9, 11, 5,
            0, 14, 7, 11, 10, 4, 13, 1, 5, 8, 12, 6, 9, 3, 2, 15, 13, 8, 10, 1, 3, 15, 4, 2, 11, 6, 7, 12, 0, 5, 14, 9,
        },
        {
            10, 0, 9, 14, 6, 3, 15, 5, 1, 13, 12, 7, 11, 4, 2, 8, 13, 7, 0, 9, 3, 4, 6, 10, 2, 8, 5, 14, 12, 11, 15, 1,
            13, 6, 4, 9, 8, 15, 3, 0, 11, 1, 2, 12, 5, 10, 14, 7, 1, 10, 13, 0, 6, 9, 8, 7, 4, 15, 14, 3, 11, 5, 2, 12,
        },
        {
            7, 13, 14, 3, 0, 6, 9, 10, 1, 2, 8, 5, 11, 12, 4, 15, 13, 8, 11, 5, 6, 15, 0, 3, 4, 7, 2, 12, 1, 10, 14, 9,
            10, 6, 9, 0, 12, 11, 7, 13, 15, 1, 3, 14, 5, 2, 8, 4, 3, 15, 0, 6, 10, 1, 13, 8, 9, 4, 5, 11, 12, 7, 2, 14,
        },
        {
            2, 12, 4, 1, 7, 10, 11, 6, 8, 5, 3, 15, 13, 0, 14, 9, 14, 11, 2, 12, 4, 7, 13, 1, 5, 0, 15, 10, 3, 9, 8, 6,
            4, 2, 1, 11, 10, 13, 7, 8, 15, 9, 12, 5, 6, 3, 0, 14, 11, 8, 12, 7, 1, 14, 2, 13, 6, 15, 0, 9, 10, 4, 5, 3,
        },
        {
            12, 1, 10, 15, 9, 2, 6, 8, 0, 13, 3, 4, 14, 7, 5, 11, 10, 15, 4, 2, 7, 12, 9, 5, 6, 1, 13, 14, 0, 11, 3, 8,
            9, 14, 15, 5, 2, 8, 12, 3, 7, 0, 4, 10, 1, 13, 11, 6, 4, 3, 2, 12, 9, 5, 15, 10, 11, 14, 1, 7, 6, 0, 8, 13,
        },
        {
            4, 11, 2, 14, 15, 0, 8, 13, 3, 12, 9, 7, 5, 10, 6, 1, 13, 0, 11, 7, 4, 9, 1, 10, 14, 3, 5, 12, 2, 15, 8, 6,
            1, 4, 11, 13, 12, 3, 7, 14, 10, 15, 6, 8, 0, 5, 9, 2, 6, 11, 13, 8, 1, 4, 10, 7, 9, 5, 0, 15, 14, 2, 3, 12,
        },
        {
            13, 2, 8, 4, 6, 15, 11, 1, 10, 9, 3, 14, 5, 0, 12, 7, 1, 15, 13, 8, 10, 3, 7, 4, 12, 5, 6, 11, 0, 14, 9, 2,
            7, 11, 4, 1, 9, 12, 14, 2, 0, 6, 10, 13, 15, 3, 5, 8, 2, 1, 14, 7, 4, 10, 8, 13, 15, 12, 9, 0, 3, 5, 6, 11,
        },
    };

    /// <summary>Each S-box's output for each six-bit input, already moved by P: a round is eight lookups.</summary>
    private static readonly uint[,] s_roundTable = BuildRoundTable();

    private static readonly byte[] s_finalPermutation = Inverse(s_initialPermutation);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        ulong[] subkeys = Subkeys(key);
        // Always 1 to 8, so the padding can always be recognized: 13 bytes gain 3, while 8 bytes
        // gain a whole block of 8.
        int padding = BlockSize - (plain.Length % BlockSize);
        var output = new byte[plain.Length + padding];
        plain.CopyTo(output);
        output.AsSpan(plain.Length).Fill((byte)padding);

        ulong chain = ReadBlock(iv);
        for (int offset = 0; offset < output.Length; offset += BlockSize)
        {
            // The block is read before WriteBlock overwrites it in the same array, and the
            // enciphered result becomes the chain for the next one.
            chain = Crypt(ReadBlock(output.AsSpan(offset)) ^ chain, subkeys, decrypt: false);
            WriteBlock(output.AsSpan(offset), chain);
        }

        return output;
    }

    /// <exception cref="CryptographicException">The text is not whole blocks, or its padding is wrong (wrong key or a damaged file).</exception>
    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        // Empty input is refused too, since Encrypt yields at least one block; this also
        // guarantees that plain[^1] exists below.
        if (cipher.Length == 0 || cipher.Length % BlockSize != 0)
        {
            throw new CryptographicException("The enciphered text is not a whole number of DES blocks.");
        }

        ulong[] subkeys = Subkeys(key);
        var plain = new byte[cipher.Length];
        ulong chain = ReadBlock(iv);
        for (int offset = 0; offset < cipher.Length; offset += BlockSize)
        {
            ulong block = ReadBlock(cipher[offset..]);
            WriteBlock(plain.AsSpan(offset), Crypt(block, subkeys, decrypt: true) ^ chain);
            // The chain carries the enciphered block, not the deciphered one, mirroring Encrypt.
            chain = block;
        }

        int padding = plain[^1];
        // The range test comes first, so the slice is taken only with a length of 1 to 8. A last
        // byte of 3 demands that the last three bytes all be 3.
        if (padding is < 1 or > BlockSize || plain.AsSpan(plain.Length - padding).IndexOfAnyExcept((byte)padding) >= 0)
        {
            throw new CryptographicException("Padding is invalid and cannot be removed.");
        }

        return plain[..^padding];
    }

    /// <summary>One 64-bit block through the sixteen rounds; the most significant bit is the standard's bit 1.</summary>
    internal static ulong Crypt(ulong block, ulong[] subkeys, bool decrypt)
    {
        ulong permuted = Permute(block, s_initialPermutation, 64);
        uint left = (uint)(permuted >> 32), right = (uint)permuted;
        for (int round = 0; round < 16; round++)
        {
            // Deciphering is the same network with the round keys taken from last to first.
            uint next = left ^ Feistel(right, subkeys[decrypt ? 15 - round : round]);
            left = right;
            right = next;
        }

        // The halves are joined in swapped order, undoing the last round's exchange; without this,
        // running the keys backwards would not restore the block.
        return Permute(((ulong)right << 32) | left, s_finalPermutation, 64);
    }

    /// <summary>The sixteen 48-bit round keys (parity bits ignored, as the standard says).</summary>
    internal static ulong[] Subkeys(ReadOnlySpan<byte> key)
    {
        if (key.Length != BlockSize)
        {
            throw new CryptographicException("A DES key is 8 bytes.");
        }

        ulong chosen = Permute(ReadBlock(key), s_keyChoice1, 64);
        uint c = (uint)(chosen >> 28) & 0x0FFFFFFF, d = (uint)chosen & 0x0FFFFFFF;
        var subkeys = new ulong[16];
        for (int round = 0; round < 16; round++)
        {
            for (int i = 0; i < s_keyShifts[round]; i++)
            {
                // Rotates within 28 bits: the top bit comes back at the bottom, and the mask
                // clears the copy that moved into bit 28.
                c = ((c << 1) | (c >> 27)) & 0x0FFFFFFF;
                d = ((d << 1) | (d >> 27)) & 0x0FFFFFFF;
            }

            subkeys[round] = Permute(((ulong)c << 28) | d, s_keyChoice2, 56);
        }

        return subkeys;
    }

    /// <summary>
    /// Box 0 rotates by 31, which brings bits 32, 1, 2, 3, 4, 5 to the top; box 1 rotates by 3 and
    /// reads bits 4 to 9. The boxes' outputs land on separate bits, so OR merges them.
    /// </summary>
    private static uint Feistel(uint right, ulong subkey)
    {
        uint result = 0;
        for (int box = 0; box < 8; box++)
        {
            // E: each S-box reads six bits of the half, starting one bit before its own four.
            uint expanded = BitOperations.RotateLeft(right, ((4 * box) + 31) % 32) >> 26;
            // Box 0 takes the highest six of the 48 key bits (shift 42), box 7 the lowest (shift
            // 0).
            uint keyBits = (uint)(subkey >> (42 - (6 * box))) & 0x3F;
            result |= s_roundTable[box, expanded ^ keyBits];
        }

        return result;
    }

    /// <summary>Output bit i (from the most significant) is input bit <paramref name="table"/>[i], counted from 1 in an <paramref name="inputBits"/>-bit value.</summary>
    private static ulong Permute(ulong input, byte[] table, int inputBits)
    {
        ulong output = 0;
        foreach (byte position in table)
        {
            // Position 58 of 64 is fetched by a shift of 6. The table's length sets the width of
            // the result.
            output = (output << 1) | ((input >> (inputBits - position)) & 1);
        }

        return output;
    }

    private static uint[,] BuildRoundTable()
    {
        var table = new uint[8, 64];
        for (int box = 0; box < 8; box++)
        {
            for (int input = 0; input < 64; input++)
            {
                // The outer two bits select the row, the middle four the column. Input 27 (011011)
                // gives row 1, column 13, where box 0 holds 5.
                int row = ((input >> 4) & 2) | (input & 1), column = (input >> 1) & 0xF;
                // Places the four-bit output in its box's slot, box 0 highest, before P scatters
                // it: that 5 becomes 0x50000000.
                uint substituted = (uint)s_boxes[box, (row * 16) + column] << (28 - (4 * box));
                table[box, input] = (uint)Permute(substituted, s_roundPermutation, 32);
            }
        }

        return table;
    }

    private static byte[] Inverse(byte[] permutation)
    {
        var inverse = new byte[permutation.Length];
        for (int i = 0; i < permutation.Length; i++)
        {
            // The first entry of the initial permutation is 58, so inverse[57] becomes 1.
            inverse[permutation[i] - 1] = (byte)(i + 1);
        }

        return inverse;
    }

    /// <summary>
    /// Big-endian order makes the first byte's top bit the standard's bit 1. Only the first eight
    /// bytes are read, so callers can pass the whole remaining span; fewer than eight throws.
    /// </summary>
    private static ulong ReadBlock(ReadOnlySpan<byte> bytes) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes);

    private static void WriteBlock(Span<byte> bytes, ulong block) => System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(bytes, block);
}
