/*
 * Holds cells and their keys in two parallel arrays as an implicit binary tree, smallest key at
 * slot 0; a cell pushed twice is held twice.
 */
namespace Keykeepers.Platform.Navigation;

/// <summary>A binary min-heap of grid cells by priority, reused between searches.</summary>
internal sealed class NavHeap
{
    int[] _cells = new int[256];
    float[] _keys = new float[256];
    int _count;

    /// <summary>
    /// Stale entries stay in the grown arrays, unread past the count.
    /// </summary>
    public void Clear() => _count = 0;

    public void Push(int cell, float key)
    {
        if (_count == _cells.Length)
        {
            Array.Resize(ref _cells, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        var i = _count++;
        // Larger parents slide down until the key fits: pushing 1 onto keys 2, 5 moves 2 from slot
        // 0 to slot 2.
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_keys[parent] <= key) break;
            _cells[i] = _cells[parent];
            _keys[i] = _keys[parent];
            i = parent;
        }
        _cells[i] = cell;
        _keys[i] = key;
    }

    public bool TryPop(out int cell)
    {
        if (_count == 0) { cell = -1; return false; }
        cell = _cells[0];
        var lastCell = _cells[--_count];
        var lastKey = _keys[_count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count) break;
            // The smaller child must rise, as it becomes its sibling's parent.
            if (child + 1 < _count && _keys[child + 1] < _keys[child]) child++;
            if (_keys[child] >= lastKey) break;
            _cells[i] = _cells[child];
            _keys[i] = _keys[child];
            i = child;
        }
        _cells[i] = lastCell;
        _keys[i] = lastKey;
        return true;
    }
}
