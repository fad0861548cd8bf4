using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Generic collection operations shared by the whole app. Randomness comes from the engine's one source.</summary>
public static class CollectionExtensions
{
    /// <summary>True at the first element the predicate holds for (the walk stops there).</summary>
    public static bool ContainsAny<T>(this IEnumerable<T> collection, Func<T, bool> matchPredicate)
    {
        foreach (var element in collection)
            if (matchPredicate(element)) return true;
        return false;
    }

    /// <summary>The element with the highest score; the first of equal maxima wins. A score that is not above
    /// -float.MaxValue (or not a number) is never chosen. None (default) when nothing qualifies.</summary>
    public static T? FindBestMatch<T>(this IEnumerable<T> collection, Func<T, float> evaluateFunction)
    {
        var best = -float.MaxValue;
        T? result = default;
        foreach (var element in collection)
        {
            var score = evaluateFunction(element);
            if (score > best)
            {
                best = score;
                result = element;
            }
        }
        return result;
    }

    /// <summary>The index of <see cref="FindBestMatch{T}"/>'s element; -1 when none.</summary>
    public static int FindBestMatchIndex<T>(this IList<T> collection, Func<T, float> evaluateFunction)
    {
        var best = -float.MaxValue;
        var index = -1;
        for (var i = 0; i < collection.Count; i++)
        {
            var score = evaluateFunction(collection[i]);
            if (score > best)
            {
                best = score;
                index = i;
            }
        }
        return index;
    }

    /// <summary>A new array with entry i = mapFunction(list[i]).</summary>
    public static TResult[] Map<T, TResult>(this IList<T> list, Func<T, TResult> mapFunction)
    {
        var result = new TResult[list.Count];
        for (var i = 0; i < result.Length; i++) result[i] = mapFunction(list[i]);
        return result;
    }

    /// <summary>A uniformly chosen element (the engine's integer range [0, count)).</summary>
    public static T RandomElement<T>(this IReadOnlyList<T> collection)
    {
        if (collection.Count == 0) throw new ArgumentException("Can't get random element from empty collection");
        return collection[GameRandom.Range(0, collection.Count)];
    }

    /// <summary><see cref="RandomElement{T}"/> for a mutable list.</summary>
    public static T RandomIListElement<T>(this IList<T> collection)
    {
        if (collection.Count == 0) throw new ArgumentException("Can't get random element from empty collection");
        return collection[GameRandom.Range(0, collection.Count)];
    }

    /// <summary>Fisher-Yates shuffle in place, drawing from the engine's shared random source, so two shuffles in a
    /// row permute differently and a seeded run shuffles the same way every time.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var m = list.Count; m >= 2; m--)
        {
            var j = GameRandom.Range(0, m);
            (list[j], list[m - 1]) = (list[m - 1], list[j]);
        }
    }

    /// <summary>Adds the element unless the collection already contains it (by its own equality).</summary>
    public static bool TryAddUnique<T>(this ICollection<T> collection, T element)
    {
        if (collection.Contains(element)) return false;
        collection.Add(element);
        return true;
    }

    /// <summary>Adds each element not yet contained, in order; true when every one was added.</summary>
    public static bool AddRangeUnique<T>(this ICollection<T> collection, IEnumerable<T> rangeToAdd)
    {
        var all = true;
        foreach (var element in rangeToAdd)
            if (!collection.TryAddUnique(element)) all = false;
        return all;
    }
}
