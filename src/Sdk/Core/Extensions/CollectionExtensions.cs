namespace Lumeno.Client.Core.Extensions;

/// <summary>Index lookup in read-only lists.</summary>
public static class CollectionExtensions
{
    /// <summary>The first index whose element equals <paramref name="item"/>, else -1; the count is read again at every step.</summary>
    public static int IndexOf<T>(this IReadOnlyList<T> list, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}
