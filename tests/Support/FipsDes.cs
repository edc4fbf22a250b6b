/*
 * Turns cipher text back into plain bytes with DES in CBC mode, and can encipher one block.
 * DecryptCbc expands the key into sixteen subkeys once, then runs each 8-byte block through Crypt,
 * undoes the chaining and strips the padding. Crypt is shared by both directions, which differ
 * only in the order the subkeys are used. Permute does the bit selection for the tables whose
 * entries are bit positions, so those tables must keep counting from 1 at the most significant
 * bit. The fields are tables that the methods only read, so calls do not affect one another.
 */
namespace TestSupport;

/// <summary>
/// A second, independent DES written from the FIPS 46-3 tables (bit 1 is the most significant),
/// with CBC and PKCS#7 on top: the test's own reading of the enciphered preference file.
/// </summary>
public static class FipsDes
{
    private static readonly int[] s_ip =
    {
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4,
        62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3,
        61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    };

    /// <summary>
    /// Inverse of s_ip: that table puts input bit 58 first, and entry 58 here is 1, which sends it
    /// back.
    /// </summary>
    private static readonly int[] s_fp =
    {
        40, 8, 48, 16, 56, 24, 64, 32, 39, 7, 47, 15, 55, 23, 63, 31,
        38, 6, 46, 14, 54, 22, 62, 30, 37, 5, 45, 13, 53, 21, 61, 29,
        36, 4, 44, 12, 52, 20, 60, 28, 35, 3, 43, 11, 51, 19, 59, 27,
        34, 2, 42, 10, 50, 18, 58, 26, 33, 1, 41, 9, 49, 17, 57, 25,
    };

    /// <summary>
    /// Widens 32 bits to 48 by using the bits at the edges of each group of four twice, so
    /// neighbouring S-boxes share input bits.
    /// </summary>
    private static readonly int[] s_e =
    {
        32, 1, 2, 3, 4, 5, 4, 5, 6, 7, 8, 9, 8, 9, 10, 11, 12, 13, 12, 13, 14, 15, 16, 17,
        16, 17, 18, 19, 20, 21, 20, 21, 22, 23, 24, 25, 24, 25, 26, 27, 28, 29, 28, 29, 30, 31, 32, 1,
    };

    private static readonly int[] s_p =
    {
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10,
        2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    };

    /// <summary>
    /// Picks 56 of the 64 key bits; positions 8, 16 and so on up to 64 are absent, so those bits
    /// have no effect. The first 28 entries form one half of the key schedule, the last 28 the
    /// other.
    /// </summary>
    private static readonly int[] s_pc1 =
    {
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18,
        10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22,
        14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    };

    private static readonly int[] s_pc2 =
    {
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10, 23, 19, 12, 4, 26, 8, 16, 7, 27, 20, 13, 2,
        41, 52, 31, 37, 47, 55, 30, 40, 51, 45, 33, 48, 44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    };

    /// <summary>
    /// Left rotations per round. They add up to 28, a full turn of each half.
    /// </summary>
    private static readonly int[] s_shifts = { 1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1 };

    /// <summary>
    /// Each box is flattened to 64 entries, four rows of sixteen, with two rows on each source
    /// line; Feistel indexes it as row * 16 + column.
    /// </summary>
    private static readonly int[,] s_sboxes =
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

    /// <summary>Deciphers CBC with PKCS#7 padding.</summary>
    public static byte[] DecryptCbc(byte[] cipher, byte[] key, byte[] iv)
    {
        // Empty input is refused too, because the padding length is read from the last plain byte.
        if (cipher.Length == 0 || cipher.Length % 8 != 0)
        {
            throw new ArgumentException("cipher text is not a whole number of blocks");
        }

        // Only the first 8 bytes of the key and of the IV are read; a shorter array fails with an
        // index error in ToBlock.
        ulong[] subkeys = Subkeys(ToBlock(key, 0));
        ulong previous = ToBlock(iv, 0);
        var plain = new byte[cipher.Length];
        for (int offset = 0; offset < cipher.Length; offset += 8)
        {
            ulong block = ToBlock(cipher, offset);
            ulong decoded = Crypt(block, subkeys, decrypt: true) ^ previous;
            FromBlock(decoded, plain, offset);
            // The chain continues from the cipher block, not from the decoded one.
            previous = block;
        }

        // The last byte gives the padding length: with 16 bytes ending in 3, indices 13 to 15 must
        // all be 3 and 13 bytes are returned. A whole block of 8s is valid and is removed
        // entirely.
        int pad = plain[^1];
        if (pad is < 1 or > 8)
        {
            throw new ArgumentException("bad padding");
        }

        for (int i = plain.Length - pad; i < plain.Length; i++)
        {
            if (plain[i] != pad)
            {
                throw new ArgumentException("bad padding");
            }
        }

        return plain[..^pad];
    }

    /// <summary>One block, for checking the implementation against the standard's worked example.</summary>
    public static ulong EncryptBlock(ulong block, ulong key) => Crypt(block, Subkeys(key), decrypt: false);

    private static ulong Crypt(ulong block, ulong[] subkeys, bool decrypt)
    {
        ulong permuted = Permute(block, s_ip, 64);
        uint left = (uint)(permuted >> 32);
        uint right = (uint)permuted;
        for (int round = 0; round < 16; round++)
        {
            // Deciphering is the same sixteen rounds with the subkeys taken from last to first.
            ulong k = subkeys[decrypt ? 15 - round : round];
            uint next = left ^ Feistel(right, k);
            left = right;
            right = next;
        }

        // The halves are joined swapped, right one on top. Without this swap, running the rounds
        // with reversed subkeys would not undo them.
        ulong preOutput = ((ulong)right << 32) | left;
        return Permute(preOutput, s_fp, 64);
    }

    private static uint Feistel(uint right, ulong subkey)
    {
        ulong expanded = Permute(right, s_e, 32) ^ subkey;
        uint output = 0;
        for (int box = 0; box < 8; box++)
        {
            // Takes six bits per box from the top of the 48-bit value: box 0 shifts by 42, box 7
            // by 0.
            int six = (int)((expanded >> (42 - (6 * box))) & 0x3F);
            // The outer two bits choose the row and the middle four the column: 011011 gives row
            // 1, column 13, so the first box answers entry 29, which is 5.
            int row = ((six & 0x20) >> 4) | (six & 1);
            int column = (six >> 1) & 0xF;
            output = (output << 4) | (uint)s_sboxes[box, (row * 16) + column];
        }

        return (uint)Permute(output, s_p, 32);
    }

    private static ulong[] Subkeys(ulong key)
    {
        ulong cd = Permute(key, s_pc1, 64);
        uint c = (uint)(cd >> 28) & 0x0FFFFFFF;
        uint d = (uint)cd & 0x0FFFFFFF;
        var keys = new ulong[16];
        for (int i = 0; i < 16; i++)
        {
            c = Rotate28(c, s_shifts[i]);
            d = Rotate28(d, s_shifts[i]);
            // Rotations accumulate, since c and d carry over from round to round. The halves are
            // joined into 56 bits, hence the input width passed here, and 48 of them are picked.
            keys[i] = Permute(((ulong)c << 28) | d, s_pc2, 56);
        }

        return keys;
    }

    /// <summary>
    /// The mask drops bits pushed above the 28-bit half, after the right shift has brought them
    /// round: 0x8000001 by 1 becomes 0x0000003.
    /// </summary>
    private static uint Rotate28(uint value, int by) => ((value << by) | (value >> (28 - by))) & 0x0FFFFFFF;

    // Table entry n picks input bit n, counting from 1 at the most significant end of an inputBits-wide value.
    private static ulong Permute(ulong input, int[] table, int inputBits)
    {
        ulong output = 0;
        foreach (int position in table)
        {
            // The first entry ends up as the highest bit of a result as wide as the table is long.
            // For a 32-bit input, position 1 shifts by 31 and position 32 by 0.
            output = (output << 1) | ((input >> (inputBits - position)) & 1);
        }

        return output;
    }

    /// <summary>
    /// Reads 8 bytes with the first as the most significant, which matches the bit numbering of the
    /// tables.
    /// </summary>
    private static ulong ToBlock(byte[] bytes, int offset)
    {
        ulong block = 0;
        for (int i = 0; i < 8; i++)
        {
            block = (block << 8) | bytes[offset + i];
        }

        return block;
    }

    private static void FromBlock(ulong block, byte[] bytes, int offset)
    {
        // Goes backwards because the lowest byte of the block belongs at the highest index,
        // mirroring ToBlock.
        for (int i = 7; i >= 0; i--)
        {
            bytes[offset + i] = (byte)block;
            block >>= 8;
        }
    }
}
