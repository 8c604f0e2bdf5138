/*
 * Adds a reader to a list, leaving the list unchanged for null.
 */
using NVorbis;

namespace Engine.Audio;

internal static class ReaderListExtensions
{
    public static void AddIfNotNull(this List<VorbisReader> list, VorbisReader? reader)
    {
        if (reader != null)
            list.Add(reader);
    }
}
