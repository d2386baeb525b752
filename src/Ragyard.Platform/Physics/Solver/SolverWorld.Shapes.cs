/*
 * Shape storage for the physics world: each shape takes a slot in one growing array and, while its
 * body is enabled, a box proxy in a tree. The public creators fill in the geometry and hand it to
 * AddShape, which links the slot to its body, makes the proxy and updates mass and sleep.
 * Destruction undoes those links and puts the slot on a free list. The field nextShape serves both
 * lists: the body's shapes while alive, the free slots once dead. Handles pair a slot with its
 * generation, so one kept past destruction is refused.
 */
using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

// Shapes: made on a body, kept in one of the two trees, gone with their contacts.
internal sealed partial class SolverWorld
{
    /// <summary>
    /// Holds proxies of shapes on static bodies; every other kind goes to movingTree. A proxy
    /// number means something only in the tree that issued it.
    /// </summary>
    readonly DynamicTree staticTree = new();
    readonly DynamicTree movingTree = new();

    public ShapeHandle CreateCircle(BodyHandle body, in ShapeDef def, Vector2 centre, float radius)
    {
        var sh = NewShape(def);
        sh.kind = ShapeKind.Circle;
        sh.circleCentre = centre;
        sh.radius = radius;
        return AddShape(Index(body), sh);
    }

    /// <summary>A convex polygon (the hull of the points); a null handle when the points enclose no area.</summary>
    public ShapeHandle CreatePolygon(BodyHandle body, in ShapeDef def, ReadOnlySpan<Vector2> points)
    {
        if (!ConvexHull.TryMake(points, out var polygon)) return default;
        return CreatePolygon(body, def, polygon);
    }

    public ShapeHandle CreatePolygon(BodyHandle body, in ShapeDef def, in ConvexPolygon polygon)
    {
        var sh = NewShape(def);
        sh.kind = ShapeKind.Polygon;
        sh.polygon = polygon;
        return AddShape(Index(body), sh);
    }

    public ShapeHandle CreateBox(BodyHandle body, in ShapeDef def, Vector2 halfSize, Vector2 centre = default, float angle = 0f) =>
        CreatePolygon(body, def, ConvexPolygon.Box(halfSize, centre, angle));

    /// <summary>
    /// The mask keeps the layer in 0 to 31, so it fits the one-bit mask given to the tree: layer 33
    /// becomes 1.
    /// </summary>
    static SolverShape NewShape(in ShapeDef def) => new()
    {
        density = def.density,
        friction = def.friction,
        restitution = def.restitution,
        layer = def.layer & 31,
        isSensor = def.isSensor,
        userData = def.userData,
        order = def.order,
    };

    ShapeHandle AddShape(int body, SolverShape sh)
    {
        int i;
        if (freeShape >= 0)
        {
            i = freeShape;
            // Read before the slot is overwritten below, or the rest of the free list would be
            // lost.
            freeShape = shapes[i].nextShape;
        }
        else
        {
            // Growing replaces the array, so a ref into shapes taken before this call would point
            // at the old one.
            if (shapeCount == shapes.Length) Array.Resize(ref shapes, shapes.Length * 2);
            i = shapeCount++;
        }
        // A slot's first shape gets generation 1, so a default handle (0:0) matches nothing; reuse
        // raises it and outdates older handles.
        sh.generation = shapes[i].generation + 1;
        sh.alive = true;
        sh.body = body;
        sh.serial = ++shapeSerials;
        // An order of 0 means none was given, and the creation serial stands in.
        if (sh.order == 0) sh.order = sh.serial;
        sh.nextShape = bodies[body].shapeList;
        sh.proxy = -1;
        // From here the slot is the live copy: CreateProxy writes the proxy and boxes there, not
        // into the local sh.
        shapes[i] = sh;
        bodies[body].shapeList = i;
        if (bodies[body].enabled) CreateProxy(i);
        if (sh.isSensor) AddSensor(i);
        UpdateMass(body);
        WakeIsland(body);
        // A new static shape may appear under sleeping bodies: they wake to feel it.
        if (bodies[body].kind == BodyKind.Static && shapes[i].proxy >= 0) WakeInBox(movingTree, shapes[i].fatBox);
        return new ShapeHandle(i, sh.generation);
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison rejects
    /// both ends.
    /// </summary>
    public bool IsValid(ShapeHandle h) =>
        (uint)h.index < (uint)shapeCount && shapes[h.index].alive && shapes[h.index].generation == h.generation;

    int Index(ShapeHandle h)
    {
        if (!IsValid(h)) throw new InvalidOperationException($"Shape handle {h.index}:{h.generation} is stale or not of this world.");
        return h.index;
    }

    /// <summary>
    /// Use the reference at once: creating a shape may replace the array behind it.
    /// </summary>
    internal ref readonly SolverShape Shape(ShapeHandle h) => ref shapes[Index(h)];

    public BodyHandle GetBody(ShapeHandle h)
    {
        int b = shapes[Index(h)].body;
        return new BodyHandle(b, bodies[b].generation);
    }

    public int GetUserData(ShapeHandle h) => shapes[Index(h)].userData;

    ShapeHandle HandleOf(int shape) => new(shape, shapes[shape].generation);

    BodyHandle BodyHandleOf(int body) => new(body, bodies[body].generation);

    public void DestroyShape(ShapeHandle h) => DestroyShapeAt(Index(h), wakeBody: true);

    /// <summary>
    /// With wakeBody false, neither sleep nor mass is updated here, and both are left to the
    /// caller.
    /// </summary>
    void DestroyShapeAt(int s, bool wakeBody)
    {
        ref var sh = ref shapes[s];
        int body = sh.body;
        if (wakeBody)
        {
            WakeIsland(body);
            WakeTouching(body);
        }
        DestroyContactsOfShape(s);
        if (sh.isSensor) RemoveSensor(s);
        EndSensorPairsOf(s);
        ForgetIgnores(s);
        DestroyProxy(s);
        // Unlink from the body's list.
        ref int link = ref bodies[body].shapeList;
        while (link != s) link = ref shapes[link].nextShape;
        // The link is either the body's list head or the previous shape's nextShape, so one write
        // serves both. With 7, 4, 2 listed, removing 4 stores 2 in shape 7. It must precede the
        // reuse of nextShape for the free list.
        link = sh.nextShape;
        sh.alive = false;
        sh.nextShape = freeShape;
        freeShape = s;
        if (wakeBody) UpdateMass(body);
    }

    public void SetFriction(ShapeHandle h, float friction) => shapes[Index(h)].friction = friction;
    public void SetRestitution(ShapeHandle h, float restitution) => shapes[Index(h)].restitution = restitution;

    public void SetDensity(ShapeHandle h, float density)
    {
        int s = Index(h);
        shapes[s].density = density;
        UpdateMass(shapes[s].body);
    }

    /// <summary>Makes a shape a sensor (reports overlaps, pushes nothing) or solid again.</summary>
    public void SetSensor(ShapeHandle h, bool sensor)
    {
        int s = Index(h);
        ref var sh = ref shapes[s];
        // Leaving early keeps a repeated call from registering the same sensor twice.
        if (sh.isSensor == sensor) return;
        WakeIsland(sh.body);
        DestroyContactsOfShape(s);
        if (sensor) AddSensor(s);
        else { RemoveSensor(s); EndSensorPairsOf(s); }
        sh.isSensor = sensor;
        UpdateMass(sh.body);
        QueueMoved(s);
    }

    // ---- proxies ------------------------------------------------------------------------------------

    Aabb ShapeBox(int s, in Pose pose)
    {
        ref var sh = ref shapes[s];
        if (sh.kind == ShapeKind.Circle)
        {
            var c = pose.Apply(sh.circleCentre);
            return new Aabb(c - new Vector2(sh.radius), c + new Vector2(sh.radius));
        }
        return sh.polygon.Bounds(pose);
    }

    void CreateProxy(int s)
    {
        ref var sh = ref shapes[s];
        ref var b = ref bodies[sh.body];
        var box = ShapeBox(s, b.pose);
        sh.box = box;
        // Set before ProxyBox and TreeOf, which both read it. Later calls use this flag, not the
        // body's kind, to find the tree holding the proxy.
        sh.inStaticTree = b.kind == BodyKind.Static;
        sh.fatBox = ProxyBox(sh, box);
        sh.proxy = TreeOf(sh).CreateProxy(sh.fatBox, s, 1u << sh.layer);
        QueueMoved(s);
    }

    void DestroyProxy(int s)
    {
        ref var sh = ref shapes[s];
        // A proxy of -1 means the shape is in no tree, as when it was added to a disabled body.
        if (sh.proxy < 0) return;
        TreeOf(sh).DestroyProxy(sh.proxy);
        sh.proxy = -1;
    }

    /// <summary>After a teleport: every shape of the body gets a box where it now is, and looks for partners.</summary>
    void RefreshProxies(int body)
    {
        ref var b = ref bodies[body];
        for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape)
        {
            ref var sh = ref shapes[s];
            if (sh.proxy < 0) continue;
            var box = ShapeBox(s, b.pose);
            sh.box = box;
            sh.fatBox = ProxyBox(sh, box);
            TreeOf(sh).MoveProxy(sh.proxy, sh.fatBox);
            QueueMoved(s);
        }
    }

    DynamicTree TreeOf(in SolverShape sh) => sh.inStaticTree ? staticTree : movingTree;

    /// <summary>The box a shape's proxy gets: a static shape never moves, so its box is not fattened.</summary>
    static Aabb ProxyBox(in SolverShape sh, in Aabb box) => sh.inStaticTree ? box : box.Grown(AabbMargin);
}
