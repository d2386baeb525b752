using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>A sensor and a shape that started or stopped overlapping it.</summary>
internal struct SensorEvent
{
    public ShapeHandle sensor, visitor;
    /// <summary>The two shapes' user data, readable even when the event tells of a shape that is gone.</summary>
    public int sensorUserData, visitorUserData;
}

// Sensors: after each step every sensor looks for the shapes it overlaps; who came in and who left is
// collected then and read after the step, never reported from inside it.
internal sealed partial class SolverWorld
{
    struct SensorPair
    {
        public int sensor, visitor;
        public long sensorSerial, visitorSerial;
    }

    int[] sensorList = new int[16];
    int sensorCount;
    SensorPair[] overlapsNow = new SensorPair[16], overlapsBefore = new SensorPair[16];
    int nowCount, beforeCount;
    SensorEvent[] beginEvents = new SensorEvent[16], endEvents = new SensorEvent[16];
    int beginCount, endCount;
    SensorEvent[] pendingEnds = new SensorEvent[16];
    int pendingEndCount;

    /// <summary>Shapes that started overlapping a sensor in the last step, sensor by sensor in the order they were made.</summary>
    public ReadOnlySpan<SensorEvent> sensorBeginEvents => beginEvents.AsSpan(0, beginCount);

    /// <summary>Shapes that stopped overlapping a sensor in the last step, or went (destroyed, made solid, filtered out) since the one before.</summary>
    public ReadOnlySpan<SensorEvent> sensorEndEvents => endEvents.AsSpan(0, endCount);

    void AddSensor(int s)
    {
        if (sensorCount == sensorList.Length) Array.Resize(ref sensorList, sensorList.Length * 2);
        sensorList[sensorCount++] = s;
    }

    void RemoveSensor(int s)
    {
        int i = Array.IndexOf(sensorList, s, 0, sensorCount);
        if (i < 0) return;
        Array.Copy(sensorList, i + 1, sensorList, i, sensorCount - i - 1);
        sensorCount--;
    }

    /// <summary>A shape is going: each overlap it was part of ends, told after the next step.</summary>
    void EndSensorPairsOf(int s)
    {
        int kept = 0;
        for (int i = 0; i < beforeCount; i++)
        {
            var p = overlapsBefore[i];
            if (p.sensor != s && p.visitor != s) { overlapsBefore[kept++] = p; continue; }
            if (pendingEndCount == pendingEnds.Length) Array.Resize(ref pendingEnds, pendingEnds.Length * 2);
            pendingEnds[pendingEndCount++] = Event(p);
        }
        beforeCount = kept;
    }

    SensorEvent Event(in SensorPair p) => new()
    {
        sensor = HandleOf(p.sensor),
        visitor = HandleOf(p.visitor),
        sensorUserData = shapes[p.sensor].userData,
        visitorUserData = shapes[p.visitor].userData,
    };

    void BeginSensorStep()
    {
        beginCount = 0;
        endCount = 0;
        for (int i = 0; i < pendingEndCount; i++) PushEnd(pendingEnds[i]);
        pendingEndCount = 0;
    }

    void PushEnd(in SensorEvent e)
    {
        if (endCount == endEvents.Length) Array.Resize(ref endEvents, endEvents.Length * 2);
        endEvents[endCount++] = e;
    }

    void PushBegin(in SensorEvent e)
    {
        if (beginCount == beginEvents.Length) Array.Resize(ref beginEvents, beginEvents.Length * 2);
        beginEvents[beginCount++] = e;
    }

    struct SensorQuery : ITreeQuery
    {
        public SolverWorld world;
        public int sensor;

        public readonly bool Leaf(int proxy, int item)
        {
            world.TrySensorPair(sensor, item);
            return true;
        }
    }

    void TrySensorPair(int s, int o)
    {
        if (s == o) return;
        ref var ss = ref shapes[s];
        ref var so = ref shapes[o];
        if (ss.body == so.body) return;
        // Two sensors meet once: as the pair of the one made first.
        if (so.isSensor && so.serial < ss.serial) return;
        ref var bs = ref bodies[ss.body];
        ref var bo = ref bodies[so.body];
        if (bs.kind == BodyKind.Static && bo.kind == BodyKind.Static) return;
        if (!LayersMeet(ss.layer, so.layer)) return;
        if (ignores.Count > 0 && ignores.Contains(PairTable.Key(s, o))) return;
        if (!ShapeTests.Overlap(ss, bs.pose, so, bo.pose)) return;
        if (nowCount == overlapsNow.Length) Array.Resize(ref overlapsNow, overlapsNow.Length * 2);
        overlapsNow[nowCount++] = new SensorPair { sensor = s, visitor = o, sensorSerial = ss.serial, visitorSerial = so.serial };
    }

    void UpdateSensors()
    {
        nowCount = 0;
        var query = new SensorQuery { world = this };
        for (int k = 0; k < sensorCount; k++)
        {
            int s = sensorList[k];
            if (shapes[s].proxy < 0) continue;
            query.sensor = s;
            var box = ShapeBox(s, bodies[shapes[s].body].pose);
            uint meets = (uint)layerMasks[shapes[s].layer];
            staticTree.Query(box, ref query, meets);
            movingTree.Query(box, ref query, meets);
        }
        SortPairs(overlapsNow, nowCount);

        // Both lists are sorted: one walk finds who came and who went.
        int i = 0, j = 0;
        while (i < nowCount || j < beforeCount)
        {
            int order = i == nowCount ? 1 : j == beforeCount ? -1 : Compare(overlapsNow[i], overlapsBefore[j]);
            if (order == 0) { i++; j++; }
            else if (order < 0) PushBegin(Event(overlapsNow[i++]));
            else PushEnd(Event(overlapsBefore[j++]));
        }
        (overlapsNow, overlapsBefore) = (overlapsBefore, overlapsNow);
        beforeCount = nowCount;
    }

    static int Compare(in SensorPair a, in SensorPair b)
    {
        int c = a.sensorSerial.CompareTo(b.sensorSerial);
        return c != 0 ? c : a.visitorSerial.CompareTo(b.visitorSerial);
    }

    /// <summary>Insertion sort: the list is nearly sorted already (the trees return much the same order step after step).</summary>
    static void SortPairs(SensorPair[] pairs, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= 0 && Compare(p, pairs[j]) < 0) { pairs[j + 1] = pairs[j]; j--; }
            pairs[j + 1] = p;
        }
    }

    /// <summary>How many shape pairs overlap sensors now.</summary>
    public int sensorOverlapCount => beforeCount;
}
