/*
 * Folds a name byte by byte through a 256-entry table built once at type load, so equal strings
 * give equal ids in every run.
 */
using System.Text;

namespace Cityborne.Engine;

/// <summary>CRC-32 (IEEE) of a name's UTF-8 bytes: the ids of parameters, states and tags.</summary>
internal static class NameHash
{
    private static readonly uint[] table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static int Of(string s)
    {
        uint crc = 0xFFFFFFFFu;
        // An ASCII char has the same value as its single UTF-8 byte, so this path gives the same
        // hash without allocating a byte array.
        if (s.Length < 128 && Ascii.IsValid(s))
            foreach (char ch in s) crc = table[(crc ^ ch) & 0xFF] ^ (crc >> 8);
        else
            foreach (byte b in Encoding.UTF8.GetBytes(s)) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }
}
