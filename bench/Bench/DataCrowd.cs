using System.Numerics;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Bench;

/// <summary>
/// The creature crowd of the game's crowd bench written as plain arrays, as a yardstick for what
/// the game's frame costs: the same floor, crates and circling goals, and per unit the same work
/// a frame of the game does. A fixed step walks each unit after its goal and restarts its turn;
/// the broad phase files every unit's trigger sphere in a uniform grid and finds its overlaps with
/// other units, crates and the floor; enters and exits are found against the last step's and each
/// is handed to the unit, which looks at the other's tag as a creature does. After the goals move,
/// the animator blends the walk, advances the cycle, composes the pose and lays a footprint when a
/// foot comes down; turns ease towards their targets; footprints age, shrink and go back to their
/// unit; each unit's world and posed matrices are made. State is structure-of-arrays throughout.
/// </summary>
public sealed class DataCrowd
{
    const float MoveSpeed = 3f;
    const float Arrival = 0.1f;
    const float TurnDuration = 0.5f;
    const float NoticeRadius = 2.2f;
    const float NoticeHeight = 0.5f;
    const float GoalRadius = 4f;
    const float GoalLead = 1.5f;
    const float AreaPerUnit = 6f;
    const int UnitsPerGoal = 10;
    const float BlendSpeed = 8f;
    const float WalkCycles = 2.4f;
    const float FightCycles = 2f;
    const float BobHeight = 0.08f;
    const float SwayDegrees = 6f;
    const float FootOffset = 0.12f;
    const float PrintLife = 1.2f;
    const float PrintFade = 0.6f;
    // Prints a unit can have lying at once: 2 a cycle for 1.8 s at 2.4 cycles a second is 9.
    const int PrintsPerUnit = 12;
    const int MaxNeighbours = 48;

    readonly int _count;
    // Units.
    readonly Vector3[] _position;
    readonly Quaternion[] _rotation;
    readonly Quaternion[] _turnTarget;
    readonly bool[] _turning;
    readonly int[] _goalOf;
    readonly bool[] _walking;
    readonly float[] _walkWeight;
    readonly float[] _walkPhase;
    readonly float[] _fightPhase;
    readonly Vector3[] _poseOffset;
    readonly Quaternion[] _poseRotation;
    readonly Matrix4x4[] _world;
    readonly Matrix4x4[] _posed;
    readonly int[] _tag;
    // Goals.
    readonly Vector3[] _goalCenter;
    readonly float[] _goalAngle;
    readonly Vector3[] _goalPosition;
    // Statics: one crate a goal (boxes) and the floor.
    readonly Vector3[] _crateMin;
    readonly Vector3[] _crateMax;
    readonly Vector3 _floorMin, _floorMax;
    // Broad phase: units in a uniform grid of cells as wide as a trigger sphere, counted into place.
    readonly float _cell;
    readonly float _originX, _originZ;
    readonly int _columns, _rows;
    readonly int[] _cellStart;
    readonly int[] _cellUnits;
    readonly int[] _unitCell;
    readonly int[] _crateCellStart;
    readonly int[] _crateCellItems;
    // Overlaps of each unit with later units, sorted, this step's and the last one's; crate and floor flags.
    int[] _pairs;
    int[] _pairStart;
    int[] _lastPairs;
    int[] _lastPairStart;
    readonly int[] _crateNow, _crateBefore;
    readonly bool[] _onFloor;
    readonly int[] _scratch = new int[MaxNeighbours * 4];
    // Footprints: a ring per unit (prints age in the order they were laid).
    readonly float[] _printX, _printZ, _printYaw, _printAge, _printScale;
    readonly Matrix4x4[] _printWorld;
    readonly int[] _printHead, _printLive;

    public long Enters { get; private set; }
    public long Exits { get; private set; }
    public long PrintsLaid { get; private set; }

    public DataCrowd(int units, int seed)
    {
        _count = units;
        var random = new EngineRandom(seed);
        var goals = Math.Max(1, (units + UnitsPerGoal - 1) / UnitsPerGoal);
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(goals));
        var spacing = MathF.Sqrt(UnitsPerGoal * AreaPerUnit);
        var side = perRow * spacing;
        _position = new Vector3[units];
        _rotation = new Quaternion[units];
        _turnTarget = new Quaternion[units];
        _turning = new bool[units];
        _goalOf = new int[units];
        _walking = new bool[units];
        _walkWeight = new float[units];
        _walkPhase = new float[units];
        _fightPhase = new float[units];
        _poseOffset = new Vector3[units];
        _poseRotation = new Quaternion[units];
        _world = new Matrix4x4[units];
        _posed = new Matrix4x4[units];
        _tag = new int[units];
        _goalCenter = new Vector3[goals];
        _goalAngle = new float[goals];
        _goalPosition = new Vector3[goals];
        _crateMin = new Vector3[goals];
        _crateMax = new Vector3[goals];
        _floorMin = new Vector3(-side * 0.5f, -1.05f, -side * 0.5f);
        _floorMax = new Vector3(side * 0.5f, -0.05f, side * 0.5f);
        for (var g = 0; g < goals; g++)
        {
            var center = new Vector3((g % perRow + 0.5f) * spacing - side * 0.5f, 0f, (g / perRow + 0.5f) * spacing - side * 0.5f);
            var crate = center + new Vector3(spacing * 0.5f, 0f, spacing * 0.5f);
            _crateMin[g] = crate + new Vector3(-0.5f, 0f, -0.5f);
            _crateMax[g] = crate + new Vector3(0.5f, 1f, 0.5f);
            _goalCenter[g] = center;
            _goalAngle[g] = random.Range(0f, MathF.Tau);
            _goalPosition[g] = GoalAt(g);
            var count = Math.Min(UnitsPerGoal, units - g * UnitsPerGoal);
            for (var i = 0; i < count; i++)
            {
                var u = g * UnitsPerGoal + i;
                _position[u] = center + new Vector3(random.Range(-GoalRadius, GoalRadius), 0f, random.Range(-GoalRadius, GoalRadius));
                _rotation[u] = Quaternion.Identity;
                _goalOf[u] = g;
                _walking[u] = true;
                _walkPhase[u] = Wrap((u + 1) * 13 * 0.618034f);
                _fightPhase[u] = Wrap((u + 1) * 13 * 0.381966f);
                _poseRotation[u] = Quaternion.Identity;
            }
        }
        // Cells a little wider than a trigger sphere, over the floor and a margin.
        _cell = NoticeRadius * 2f * 1.001f;
        _originX = -side * 0.5f - 2 * _cell;
        _originZ = -side * 0.5f - 2 * _cell;
        _columns = (int)(side / _cell) + 5;
        _rows = _columns;
        _cellStart = new int[_columns * _rows + 1];
        _cellUnits = new int[units];
        _unitCell = new int[units];
        _crateCellStart = new int[_columns * _rows + 1];
        _crateCellItems = new int[goals];
        FileCrates(goals);
        _pairs = new int[units * 8];
        _pairStart = new int[units + 1];
        _lastPairs = new int[units * 8];
        _lastPairStart = new int[units + 1];
        _crateNow = new int[units];
        _crateBefore = new int[units];
        Array.Fill(_crateBefore, -1);
        _onFloor = new bool[units];
        var prints = units * PrintsPerUnit;
        _printX = new float[prints];
        _printZ = new float[prints];
        _printYaw = new float[prints];
        _printAge = new float[prints];
        _printScale = new float[prints];
        _printWorld = new Matrix4x4[prints];
        _printHead = new int[units];
        _printLive = new int[units];
    }

    public int Count => _count;

    /// <summary>One frame of 1/60 s: one fixed step, then the frame's work.</summary>
    public void Frame(float dt)
    {
        WalkStep(dt);
        BroadPhase();
        MoveGoals(dt);
        Animate(dt);
        Turn(dt);
        AgePrints(dt);
        Matrices();
    }

    Vector3 GoalAt(int g) =>
        _goalCenter[g] + new Vector3(MathF.Cos(_goalAngle[g]) * GoalRadius, 0f, MathF.Sin(_goalAngle[g]) * GoalRadius);

    void WalkStep(float dt)
    {
        var positions = _position;
        for (var u = 0; u < _count; u++)
        {
            if (!_walking[u]) continue;
            var d = _goalPosition[_goalOf[u]] - positions[u];
            if (d.LengthSquared() <= Arrival * Arrival)
            {
                // Arrived, with no character to follow: it stands.
                _walking[u] = false;
                continue;
            }
            d = Vector3.Normalize(d);
            positions[u] += d * (MoveSpeed * dt);
            _turnTarget[u] = LookRotation(d);
            _turning[u] = true;
        }
    }

    void FileCrates(int goals)
    {
        var starts = _crateCellStart;
        for (var g = 0; g < goals; g++) starts[CellOf(_crateMin[g]) + 1]++;
        for (var c = 0; c < starts.Length - 1; c++) starts[c + 1] += starts[c];
        var fill = (int[])starts.Clone();
        for (var g = 0; g < goals; g++) _crateCellItems[fill[CellOf(_crateMin[g])]++] = g;
    }

    int CellOf(Vector3 p)
    {
        var x = Math.Clamp((int)((p.X - _originX) / _cell), 0, _columns - 1);
        var z = Math.Clamp((int)((p.Z - _originZ) / _cell), 0, _rows - 1);
        return z * _columns + x;
    }

    void BroadPhase()
    {
        // Count units into cells, then place them: one packed array, cell after cell.
        var starts = _cellStart;
        Array.Clear(starts);
        for (var u = 0; u < _count; u++)
        {
            var cell = CellOf(_position[u]);
            _unitCell[u] = cell;
            starts[cell + 1]++;
        }
        for (var c = 0; c < starts.Length - 1; c++) starts[c + 1] += starts[c];
        for (var u = 0; u < _count; u++) _cellUnits[starts[_unitCell[u]]++] = u;
        for (var c = starts.Length - 1; c > 0; c--) starts[c] = starts[c - 1];
        starts[0] = 0;

        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_pairStart, _lastPairStart) = (_lastPairStart, _pairStart);
        var written = 0;
        var reach = NoticeRadius * 2f;
        var reach2 = reach * reach;
        for (var u = 0; u < _count; u++)
        {
            var p = _position[u];
            var cell = _unitCell[u];
            int cx = cell % _columns, cz = cell / _columns;
            var found = 0;
            for (var z = Math.Max(0, cz - 1); z <= Math.Min(_rows - 1, cz + 1); z++)
            for (var x = Math.Max(0, cx - 1); x <= Math.Min(_columns - 1, cx + 1); x++)
            {
                var c = z * _columns + x;
                for (var k = starts[c]; k < starts[c + 1]; k++)
                {
                    var v = _cellUnits[k];
                    if (v <= u) continue;
                    var dx = _position[v].X - p.X;
                    var dz = _position[v].Z - p.Z;
                    if (dx * dx + dz * dz < reach2 && found < _scratch.Length) _scratch[found++] = v;
                }
            }
            var mine = _scratch.AsSpan(0, found);
            mine.Sort();
            if (written + found > _pairs.Length) Array.Resize(ref _pairs, Math.Max(_pairs.Length * 2, written + found));
            _pairStart[u] = written;
            mine.CopyTo(_pairs.AsSpan(written));
            written += found;
            Statics(u, p, cx, cz);
        }
        _pairStart[_count] = written;
        // Enters and exits: this step's sorted overlaps of each unit against the last step's.
        for (var u = 0; u < _count; u++)
        {
            int a = _pairStart[u], aEnd = _pairStart[u + 1], b = _lastPairStart[u], bEnd = _lastPairStart[u + 1];
            while (a < aEnd || b < bEnd)
            {
                if (b >= bEnd || (a < aEnd && _pairs[a] < _lastPairs[b])) { Enter(u, _pairs[a]); Enter(_pairs[a], u); a++; }
                else if (a >= aEnd || _lastPairs[b] < _pairs[a]) { Exit(u, _lastPairs[b]); Exit(_lastPairs[b], u); b++; }
                else { a++; b++; }
            }
        }
    }

    void Statics(int u, Vector3 p, int cx, int cz)
    {
        var center = p + new Vector3(0f, NoticeHeight, 0f);
        var crate = -1;
        for (var z = Math.Max(0, cz - 1); z <= Math.Min(_rows - 1, cz + 1) && crate < 0; z++)
        for (var x = Math.Max(0, cx - 1); x <= Math.Min(_columns - 1, cx + 1) && crate < 0; x++)
        {
            var c = z * _columns + x;
            for (var k = _crateCellStart[c]; k < _crateCellStart[c + 1]; k++)
            {
                var g = _crateCellItems[k];
                if (SphereTouchesBox(center, NoticeRadius, _crateMin[g], _crateMax[g])) { crate = g; break; }
            }
        }
        var before = _crateBefore[u];
        if (crate != before)
        {
            if (before >= 0) Exit(u, -1 - before);
            if (crate >= 0) Enter(u, -1 - crate);
            _crateBefore[u] = crate;
        }
        _crateNow[u] = crate;
        var floor = SphereTouchesBox(center, NoticeRadius, _floorMin, _floorMax);
        if (floor != _onFloor[u])
        {
            if (floor) Enter(u, int.MinValue);
            else Exit(u, int.MinValue);
            _onFloor[u] = floor;
        }
    }

    static bool SphereTouchesBox(Vector3 center, float radius, Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(center, min, max);
        return Vector3.DistanceSquared(closest, center) < radius * radius;
    }

    // A creature's trigger enter: a weapon or an enemy would be taken up; the crowd has neither.
    void Enter(int unit, int other)
    {
        Enters++;
        if (other >= 0 && _tag[other] != 0) _walking[unit] = true;
    }

    void Exit(int unit, int other) => Exits++;

    void MoveGoals(float dt)
    {
        var speed = MoveSpeed * GoalLead / GoalRadius * dt;
        for (var g = 0; g < _goalAngle.Length; g++)
        {
            _goalAngle[g] += speed;
            _goalPosition[g] = GoalAt(g);
        }
    }

    void Animate(float dt)
    {
        var blend = BlendSpeed * dt;
        var sway = SwayDegrees * (MathF.PI / 180f);
        for (var u = 0; u < _count; u++)
        {
            var target = _walking[u] ? 1f : 0f;
            var w = _walkWeight[u];
            w = w < target ? MathF.Min(w + blend, target) : MathF.Max(w - blend, target);
            _walkWeight[u] = w;
            var before = _walkPhase[u];
            var after = Wrap(before + dt * WalkCycles);
            _walkPhase[u] = after;
            _fightPhase[u] = Wrap(_fightPhase[u] + dt * FightCycles);
            if (w == 0f)
            {
                _poseOffset[u] = Vector3.Zero;
                _poseRotation[u] = Quaternion.Identity;
                continue;
            }
            var step = MathF.Sin(2f * MathF.PI * after);
            _poseOffset[u] = new Vector3(0f, w * BobHeight * MathF.Abs(step), 0f);
            _poseRotation[u] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, w * sway * step);
            if (w <= 0.5f) continue;
            if (after < before) Lay(u, -FootOffset);
            else if (before < 0.5f && after >= 0.5f) Lay(u, FootOffset);
        }
    }

    void Lay(int u, float side)
    {
        var live = _printLive[u];
        if (live == PrintsPerUnit) return;
        var slot = u * PrintsPerUnit + (_printHead[u] + live) % PrintsPerUnit;
        var foot = _position[u] + Vector3.Transform(new Vector3(side, 0f, 0f), _rotation[u]);
        _printX[slot] = foot.X;
        _printZ[slot] = foot.Z;
        _printYaw[slot] = Yaw(_rotation[u]);
        _printAge[slot] = 0f;
        _printScale[slot] = 1f;
        _printLive[u] = live + 1;
        PrintsLaid++;
    }

    void Turn(float dt)
    {
        // A turn restarted every step from where the unit faces, eased out over its duration:
        // each frame it covers the first frame's share of the way.
        var t = dt / TurnDuration;
        var eased = 1f - (1f - t) * (1f - t);
        for (var u = 0; u < _count; u++)
        {
            if (!_turning[u]) continue;
            var from = _rotation[u];
            var to = _turnTarget[u];
            if (Quaternion.Dot(from, to) < 0f) to = -to;
            _rotation[u] = Quaternion.Normalize(Quaternion.Slerp(from, to, eased));
            _turning[u] = _walking[u];
        }
    }

    void AgePrints(float dt)
    {
        for (var u = 0; u < _count; u++)
        {
            var live = _printLive[u];
            if (live == 0) continue;
            var head = _printHead[u];
            var done = 0;
            for (var k = 0; k < live; k++)
            {
                var slot = u * PrintsPerUnit + (head + k) % PrintsPerUnit;
                var age = _printAge[slot] += dt;
                if (age < PrintLife) continue;
                var p = (age - PrintLife) / PrintFade;
                // Out-quad shrinking, as the game's default ease.
                if (p < 1f) _printScale[slot] = (1f - p) * (1f - p);
                else done++;
            }
            // The oldest go back to the unit first: they were laid first.
            _printHead[u] = (head + done) % PrintsPerUnit;
            _printLive[u] = live - done;
        }
    }

    void Matrices()
    {
        for (var u = 0; u < _count; u++)
        {
            var world = Matrix4x4.CreateFromQuaternion(_rotation[u]);
            world.Translation = _position[u];
            _world[u] = world;
            var pose = Matrix4x4.CreateFromQuaternion(_poseRotation[u]);
            pose.Translation = _poseOffset[u];
            _posed[u] = pose * world;
            var live = _printLive[u];
            for (var k = 0; k < live; k++)
            {
                var slot = u * PrintsPerUnit + (_printHead[u] + k) % PrintsPerUnit;
                var print = Matrix4x4.CreateScale(_printScale[slot]) * Matrix4x4.CreateRotationY(_printYaw[slot]);
                print.Translation = new Vector3(_printX[slot], 0f, _printZ[slot]);
                _printWorld[slot] = print;
            }
        }
    }

    static Quaternion LookRotation(Vector3 f)
    {
        // About the vertical only: units walk on the floor plane.
        var yaw = MathF.Atan2(f.X, f.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    static float Yaw(Quaternion q) => 2f * MathF.Atan2(q.Y, q.W);

    static float Wrap(float phase) => phase - MathF.Floor(phase);
}
