/*
 * Pairs a linked list, which holds the order, with a dictionary from each value to its list node,
 * so lookup and removal need no walk; both must change together.
 */
using System.Collections;

/// <summary>A set that remembers insertion order.</summary>
public class LinkedSet<T> : IEnumerable<T>
{
    readonly LinkedList<T> list = new();
    readonly Dictionary<T, LinkedListNode<T>> dictionary;

    public LinkedSet() => dictionary = new Dictionary<T, LinkedListNode<T>>();
    public LinkedSet(IEqualityComparer<T> comparer) => dictionary = new Dictionary<T, LinkedListNode<T>>(comparer);

    public int Count => dictionary.Count;

    public bool Add(T t)
    {
        // A value already present keeps its old place.
        if (dictionary.ContainsKey(t)) return false;
        dictionary[t] = list.AddLast(t);
        return true;
    }

    public bool Remove(T t)
    {
        // The dictionary hands back the node, so the list can unlink it without searching.
        if (!dictionary.Remove(t, out var node)) return false;
        list.Remove(node);
        return true;
    }

    public bool Contains(T t) => dictionary.ContainsKey(t);

    public void Clear()
    {
        list.Clear();
        dictionary.Clear();
    }

    public IEnumerator<T> GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
