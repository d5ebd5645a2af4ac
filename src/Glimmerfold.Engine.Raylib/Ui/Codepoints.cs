using System.Text;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>Walks the letters of a text as Unicode code points, skipping broken surrogates instead of failing.</summary>
internal static class Codepoints
{
    /// <summary>Reads the code point at <paramref name="index"/> and moves past it; false at the end of the text.</summary>
    public static bool Next(ReadOnlySpan<char> text, ref int index, out int codepoint)
    {
        while (index < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[index..], out var rune, out var used) == System.Buffers.OperationStatus.Done)
            {
                index += used;
                codepoint = rune.Value;
                return true;
            }

            index++;
        }

        codepoint = 0;
        return false;
    }
}
