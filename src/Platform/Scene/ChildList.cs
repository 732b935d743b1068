using System.Collections;

namespace Keykeepers.Platform.Scene;

/// <summary>
/// A transform's children, read-only. Its enumerator is a struct, so a <c>foreach</c> over
/// <see cref="Transform.Children"/> allocates nothing, as walks of the tree every frame need.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    readonly List<Transform> _children;

    internal ChildList(List<Transform> children) => _children = children;

    public int Count => _children.Count;
    public Transform this[int index] => _children[index];

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();
}
