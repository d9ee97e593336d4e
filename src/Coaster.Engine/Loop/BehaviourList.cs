namespace Coaster.Engine;

/// <summary>
/// The behaviours that get one lifecycle call per frame. Removal leaves a hole that is closed after
/// the pass, so a behaviour can disable itself or others while the list runs.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count;
    private int _holes;
    private bool _iterating;

    public BehaviourList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b._slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b._slots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b._slots[_slot];
        if (i < 0) return;
        b._slots[_slot] = -1;
        _items[i] = null;
        _holes++;
        // Closing holes one by one would make mass removal quadratic; close them in bulk.
        if (!_iterating && _holes > 32 && _holes * 2 > _count) Compact();
    }

    public void Run(Action<Behaviour> call)
    {
        if (_holes > 0) Compact();
        _iterating = true;
        try
        {
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b is null || !b._started || b._destroyed) continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b._slots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
