using System.Numerics;

namespace Marquee.Platform.Physics;

/// <summary>One contact point as a world found it: position, normal from A to B, separation.</summary>
internal struct RawContact
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

/// <summary>
/// The pairs of colliders in contact during this physics step and the last, so that each pair gets
/// Enter on its first step, Stay on later ones and Exit once it is gone. Pairs are kept in the order
/// the world reported them. Storage is reused step after step: a steady scene allocates nothing.
/// Shared by the 3D and the 2D world; main thread only.
/// </summary>
internal sealed class ContactBook<TCollider>
    where TCollider : class
{
    public const int MaxPoints = 4;

    private List<Pair> _current = new();
    private List<Pair> _previous = new();
    private Dictionary<long, int> _currentIndex = new();
    private Dictionary<long, int> _previousIndex = new();

    /// <summary>Handles the resolved pairs of a step; implemented by each world.</summary>
    public interface ISink
    {
        /// <summary>A pair of the last step that was not seen in this one: true keeps it silently (both bodies asleep).</summary>
        bool KeepsUnseen(in Pair pair);

        void Deliver(in Pair pair, ContactPhase phase);
    }

    public int Count => _current.Count;

    /// <summary>Starts a step: this step's pairs become the previous ones.</summary>
    public void BeginStep()
    {
        (_current, _previous) = (_previous, _current);
        (_currentIndex, _previousIndex) = (_previousIndex, _currentIndex);
        _current.Clear();
        _currentIndex.Clear();
    }

    /// <summary>Notes a touching pair (the first report of a pair in a step creates it; later ones add points).</summary>
    public void Report(int idA, TCollider a, int idB, TCollider b, bool trigger, RawContact contact, bool hasContact, Vector3 relativeVelocity)
    {
        // One orientation per pair, so that A-B and B-A reports meet.
        if (idA > idB)
        {
            (idA, idB) = (idB, idA);
            (a, b) = (b, a);
            relativeVelocity = -relativeVelocity;
            contact.Normal = -contact.Normal;
        }

        long key = ((long)idA << 32) | (uint)idB;
        if (!_currentIndex.TryGetValue(key, out int index))
        {
            index = _current.Count;
            _currentIndex[key] = index;
            _current.Add(new Pair { Key = key, A = a, B = b, Trigger = trigger, RelativeVelocity = relativeVelocity });
        }

        if (!hasContact)
        {
            return;
        }

        Pair pair = _current[index];
        if (pair.PointCount < MaxPoints)
        {
            pair.SetPoint(pair.PointCount, contact);
            pair.PointCount++;
            _current[index] = pair;
        }
    }

    /// <summary>Delivers Enter/Stay for this step's pairs, then Exit for the pairs that ended.</summary>
    public void Resolve(ISink sink, bool triggers)
    {
        int count = _current.Count;
        for (int i = 0; i < count; i++)
        {
            Pair p = _current[i];
            if (p.Trigger == triggers)
            {
                sink.Deliver(p, _previousIndex.ContainsKey(p.Key) ? ContactPhase.Stay : ContactPhase.Enter);
            }
        }

        for (int i = 0; i < _previous.Count; i++)
        {
            Pair p = _previous[i];
            if (p.Trigger != triggers || _currentIndex.ContainsKey(p.Key))
            {
                continue;
            }

            if (sink.KeepsUnseen(p))
            {
                // Sleeping pairs are not tested by the world; they still touch.
                _currentIndex[p.Key] = _current.Count;
                _current.Add(p);
            }
            else
            {
                sink.Deliver(p, ContactPhase.Exit);
            }
        }
    }

    /// <summary>Forgets every pair (the world was torn down).</summary>
    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
        _currentIndex.Clear();
        _previousIndex.Clear();
    }

    /// <summary>A pair of colliders touching in one step, A the one with the lower id.</summary>
    internal struct Pair
    {
        public long Key;
        public TCollider A;
        public TCollider B;
        public bool Trigger;

        /// <summary>Velocity of B relative to A at the contact, before the step resolved it.</summary>
        public Vector3 RelativeVelocity;
        public int PointCount;
        public RawContact P0;
        public RawContact P1;
        public RawContact P2;
        public RawContact P3;

        public readonly RawContact Point(int i) => i switch
        {
            0 => P0,
            1 => P1,
            2 => P2,
            _ => P3,
        };

        public void SetPoint(int i, in RawContact c)
        {
            switch (i)
            {
                case 0: P0 = c; break;
                case 1: P1 = c; break;
                case 2: P2 = c; break;
                default: P3 = c; break;
            }
        }
    }
}
