/*
 * Tests a value against its type's default by default equality.
 */
namespace Game.Core;

public static class GenericExtensions
{
    /// <summary>
    /// Null, 0 and false give true.
    /// </summary>
    public static bool IsDefault<T>(this T t) => EqualityComparer<T>.Default.Equals(t, default!);
}
