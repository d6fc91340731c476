using System.Collections;

namespace Fieldwork.Engine;

/// <summary>
/// The engine's live objects in creation order, as <see cref="Engine.AllObjects"/> hands them out: a foreach over it
/// allocates nothing (the scene searches run it every frame). Objects created while iterating are included.
/// </summary>
public readonly struct LiveObjects : IEnumerable<GameObject>
{
    private readonly List<GameObject> _objects;

    internal LiveObjects(List<GameObject> objects) => _objects = objects;

    public Enumerator GetEnumerator() => new(_objects);
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly List<GameObject> _objects;
        private int _index;

        internal Enumerator(List<GameObject> objects)
        {
            _objects = objects;
            _index = -1;
            Current = null!;
        }

        public GameObject Current { get; private set; }
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < _objects.Count)
            {
                var go = _objects[_index];
                if (!go._dead)
                {
                    Current = go;
                    return true;
                }
            }
            Current = null!;
            return false;
        }

        public void Reset()
        {
            _index = -1;
            Current = null!;
        }

        public readonly void Dispose() { }
    }
}
