namespace Hopjack.Platform.Navigation;

public sealed partial class NavMesh
{
    // A* scratch, one slot per triangle; valid where _visitStamp holds the current stamp.
    private readonly float[] _gCost;
    private readonly int[] _parent;
    private readonly Vec2[] _entryPoint;
    private readonly int[] _heapIndex;   // position in _heap, or −1 once closed
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;

    // Funnel scratch: the corridor's triangles and its portals (left, right seen walking along).
    private readonly int[] _chain;
    private readonly Vec2[] _portalLeft;
    private readonly Vec2[] _portalRight;

    /// <summary>
    /// Calculates the shortest path over the mesh from <paramref name="from"/> to <paramref name="to"/>
    /// into <paramref name="path"/> (A* over triangles, then string pulling through the corridor).
    /// A start farther than <see cref="NavBakeSettings.SampleTolerance"/> from the mesh gives
    /// <see cref="NavPathStatus.Invalid"/>; a destination off the mesh or on a region the start does
    /// not reach gives <see cref="NavPathStatus.Partial"/>, ending at the reachable point nearest to it.
    /// Allocates nothing once <paramref name="path"/> has room for its corners.
    /// </summary>
    /// <returns>The status, also stored in <paramref name="path"/>.</returns>
    public NavPathStatus CalculatePath(Vec3 from, Vec3 to, NavPath path)
    {
        path.Clear();
        if (!FindNearest(from, AnyRegion, Settings.SampleTolerance, out NavPoint start))
        {
            return NavPathStatus.Invalid;
        }

        return CalculatePath(start, to, path);
    }

    /// <summary>
    /// Calculates a path from a point already on the mesh; see <see cref="CalculatePath(Vec3, Vec3, NavPath)"/>.
    /// </summary>
    public NavPathStatus CalculatePath(NavPoint start, Vec3 to, NavPath path)
    {
        path.Clear();
        if (!start.IsValid || start.Triangle >= TriangleCount)
        {
            return NavPathStatus.Invalid;
        }

        int region = _regions[start.Triangle];
        if (!FindNearest(to, region, float.PositiveInfinity, out NavPoint end))
        {
            return NavPathStatus.Invalid;
        }

        NavPathStatus status = Vec3.DistanceSquared(end.Position, to) <= Settings.SampleTolerance * Settings.SampleTolerance
            ? NavPathStatus.Complete
            : NavPathStatus.Partial;

        int corridor = FindCorridor(start, end);
        if (corridor < 0)
        {
            return NavPathStatus.Invalid;
        }

        StringPull(start.Position, end.Position, corridor, path.CornerList);
        path.Status = status;
        return status;
    }

    /// <summary>A* from the start triangle to the end triangle; fills _chain and returns its length, −1 if unreachable.</summary>
    private int FindCorridor(NavPoint start, NavPoint end)
    {
        int stamp = NextStamp();
        var goal = new Vec2(end.Position.X, end.Position.Z);
        int s = start.Triangle;
        _heapCount = 0;
        _visitStamp[s] = stamp;
        _gCost[s] = 0f;
        _parent[s] = -1;
        _entryPoint[s] = new Vec2(start.Position.X, start.Position.Z);
        HeapPush(s, Vec2.Distance(_entryPoint[s], goal));
        bool found = false;
        while (_heapCount > 0)
        {
            int t = HeapPop();
            if (t == end.Triangle)
            {
                found = true;
                break;
            }

            for (int e = 0; e < 3; e++)
            {
                int n = _neighbours[t * 3 + e];
                if (n < 0)
                {
                    continue;
                }

                Vec2 entry = EntryPoint(t * 3 + e, _entryPoint[t], goal);
                float cost = _gCost[t] + Vec2.Distance(_entryPoint[t], entry);
                if (_visitStamp[n] != stamp)
                {
                    _visitStamp[n] = stamp;
                    _heapIndex[n] = -2; // not yet in the heap
                }
                else if (_heapIndex[n] == -1 || cost >= _gCost[n])
                {
                    continue; // closed, or no better
                }

                _gCost[n] = cost;
                _parent[n] = t;
                _entryPoint[n] = entry;
                float key = cost + Vec2.Distance(entry, goal);
                if (_heapIndex[n] >= 0)
                {
                    HeapDecrease(n, key);
                }
                else
                {
                    HeapPush(n, key);
                }
            }
        }

        if (!found)
        {
            return -1;
        }

        int count = 0;
        for (int t = end.Triangle; t >= 0; t = _parent[t])
        {
            _chain[count++] = t;
        }

        Array.Reverse(_chain, 0, count);
        return count;
    }

    private void StringPull(Vec3 start, Vec3 end, int chainLength, List<Vec3> corners)
    {
        float height = start.Y;
        var apex = new Vec2(start.X, start.Z);
        var goal = new Vec2(end.X, end.Z);

        // Portals: the start, each shared edge along the corridor, the end.
        int portals = 0;
        _portalLeft[portals] = apex;
        _portalRight[portals++] = apex;
        for (int i = 0; i + 1 < chainLength; i++)
        {
            int t = _chain[i];
            int next = _chain[i + 1];
            for (int e = 0; e < 3; e++)
            {
                if (_neighbours[t * 3 + e] == next)
                {
                    // Leaving a counter-clockwise triangle through edge a → b, b is on the walker's left.
                    _portalRight[portals] = Corner2(t * 3 + e);
                    _portalLeft[portals++] = Corner2(t * 3 + (e + 1) % 3);
                    break;
                }
            }
        }

        _portalLeft[portals] = goal;
        _portalRight[portals++] = goal;

        corners.Add(start);
        Vec2 left = apex;
        Vec2 right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            Vec2 pl = _portalLeft[i];
            Vec2 pr = _portalRight[i];

            // Tighten the right side of the funnel.
            if (Cross(right - apex, pr - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, pr - apex) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, height);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Tighten the left side of the funnel.
            if (Cross(left - apex, pl - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, pl - apex) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, height);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        AddCorner(corners, goal, height);
    }

    /// <summary>
    /// Where the search crosses an edge on its way from <paramref name="from"/>: where the straight line to
    /// the goal crosses it, or else the edge's end that makes the shorter way round. Costing a corridor through edge
    /// midpoints instead makes a wide triangle look long and sends paths round the far side of a crate.
    /// </summary>
    private Vec2 EntryPoint(int edge, Vec2 from, Vec2 goal)
    {
        Vec2 a = Corner2(edge);
        Vec2 b = Corner2(NextCorner(edge));
        Vec2 ab = b - a;
        Vec2 d = goal - from;
        float den = Cross(d, ab);
        if (MathF.Abs(den) > 1e-9f)
        {
            float s = Cross(a - from, d) / den;
            float u = Cross(a - from, ab) / den;
            if (u >= 0f && s >= 0f && s <= 1f)
            {
                return a + ab * s;
            }
        }

        return Vec2.Distance(from, a) + Vec2.Distance(a, goal) <= Vec2.Distance(from, b) + Vec2.Distance(b, goal) ? a : b;
    }

    private static void AddCorner(List<Vec3> corners, Vec2 p, float height)
    {
        var c = new Vec3(p.X, height, p.Y);
        if (corners.Count == 0 || Vec3.DistanceSquared(corners[^1], c) > 1e-10f)
        {
            corners.Add(c);
        }
    }

    private void HeapPush(int t, float key)
    {
        int i = _heapCount++;
        _heap[i] = t;
        _heapKey[i] = key;
        _heapIndex[t] = i;
        SiftUp(i);
    }

    private void HeapDecrease(int t, float key)
    {
        int i = _heapIndex[t];
        _heapKey[i] = key;
        SiftUp(i);
    }

    private int HeapPop()
    {
        int top = _heap[0];
        _heapIndex[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapKey[0] = _heapKey[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_heapKey[parent] <= _heapKey[i])
            {
                break;
            }

            Swap(i, parent);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount)
            {
                return;
            }

            int smallest = l + 1 < _heapCount && _heapKey[l + 1] < _heapKey[l] ? l + 1 : l;
            if (_heapKey[i] <= _heapKey[smallest])
            {
                return;
            }

            Swap(i, smallest);
            i = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        (_heapKey[a], _heapKey[b]) = (_heapKey[b], _heapKey[a]);
        _heapIndex[_heap[a]] = a;
        _heapIndex[_heap[b]] = b;
    }
}
