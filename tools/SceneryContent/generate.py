"""Writes the scenery and prop-pack bundle sources under content/BundleSources, their icons under
content/channels, the sounds, the catalogue content/contentDB.json and the scenery table
content/Sceneries/sceneries.json. Seeded, so a second run writes the same files.
Pack them afterwards: dotnet run --project tools/BundlePacker -- --all content/BundleSources content/Server/bundles --kinds content/BundleSources/game-kinds.txt
"""
import json, math, os, random, shutil, struct, zlib
from mesh import Mesh, shade, rot_y, v_add, mean_colour, v_norm, v_cross, v_sub, v_dot
import props as P

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCES = os.path.join(ROOT, "content", "BundleSources")
ICONS = os.path.join(ROOT, "content", "channels")
MAX_PROP, MAX_LOCATION = 500, 20000


def dump(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        json.dump(obj, f, separators=(",", ":"))
        f.write("\n")


def dump_pretty(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        json.dump(obj, f, indent=2)
        f.write("\n")


def box_collider(centre, size, trigger=False, terrain=False):
    c = {"kind": "BoxCollider", "center": [round(x, 3) for x in centre], "size": [round(x, 3) for x in size]}
    if trigger: c["isTrigger"] = True
    if terrain: c["isTerrain"] = True
    return c


def mesh_parts(folder, name, mesh, shadows=True):
    dump(os.path.join(folder, "meshes", name + ".json"), mesh.to_json())
    renderer = {"kind": "MeshRenderer", "material": "materials/painted.json"}
    if not shadows: renderer["shadowCastingMode"] = "Off"
    return [{"kind": "MeshFilter", "mesh": "meshes/" + name + ".json"}, renderer]


def tiles(folder, name, mesh, size, shadows=True):
    """A wide mesh cut into square tiles by where each triangle lies, so the view and the shadow map leave out
    the tiles they do not reach; one spread-out mesh is drawn whole wherever the camera stands."""
    cells = {}
    for t in mesh.tris:
        x = (t[0][0] + t[1][0] + t[2][0]) / 3; z = (t[0][2] + t[1][2] + t[2][2]) / 3
        cells.setdefault((math.floor(x / size), math.floor(z / size)), Mesh()).tris.append(t)
    out = []
    for (i, j) in sorted(cells):
        tag = "%d_%d" % (i, j)
        out.append({"name": "tile" + tag, "components": mesh_parts(folder, name + "_" + tag, cells[(i, j)], shadows)})
    return out


def write_material(folder):
    dump(os.path.join(folder, "materials", "painted.json"), {"name": "painted", "shader": "Standard", "color": [1, 1, 1, 1]})


# ---------------------------------------------------------------- props

def prop_object(folder, pid, model, placement, rnd, extra_fields=None):
    mesh, boxes, (dist, height) = model(rnd)
    assert mesh.count() <= MAX_PROP, (pid, mesh.count())
    comps = mesh_parts(folder, pid, mesh)
    children = []
    paths = []
    for i, (c, s) in enumerate(boxes):
        # One collider per child, so a prop can name several volumes.
        children.append({"name": "collider%d" % i, "components": [box_collider(c, s)]})
        paths.append("collider%d" % i)
    top = max(s[1] / 2 + c[1] for c, s in boxes)
    children.append({"name": "look", "position": [0, round(top * 0.5, 2), 0]})
    prop = {"kind": "SceneryProp", "ignoreTrackCollision": placement["kind"] == "TrackLoopPropPlacement", "colliders": paths,
            "fallBackPositioning": placement["kind"] != "TrackLoopPropPlacement", "fallBackHeight": 0,
            "lookAt": "look", "camDistance": dist, "camHeightOffset": height}
    if extra_fields: prop.update(extra_fields)
    comps += [prop, placement]
    dump(os.path.join(folder, "objects", pid + ".json"), {"name": pid, "components": comps, "children": children})
    return mesh


def side(distance=6.0, distribution="Random", grounded=True, max_h=-1, align=True, vertical=0.0):
    return {"kind": "TrackSidePropPlacement", "distribution": distribution, "grounded": grounded, "maxTrackHeight": max_h,
            "horizontalDistanceFromTrack": distance, "verticalDistanceFromTrack": vertical, "alignWithTrack": align}


def loop(min_h=8, max_h=20):
    return {"kind": "TrackLoopPropPlacement", "minTrackHeight": min_h, "maxTrackHeight": max_h}


def fixed(pos, grounded=True):
    return {"kind": "FixedPositionPropPlacement", "grounded": grounded, "fixedPosition": list(pos)}


PACKS = [
    ("pack_nature", "Nature Pack", 0, 0, [
        ("pine", "Pine", 50, P.pine, side(8)),
        ("oak", "Oak", 80, P.oak, side(9)),
        ("birch", "Birch", 70, P.birch, side(7, "Start")),
        ("bush", "Bush", 50, P.bush, side(5, "Mid")),
        ("rock", "Rock", 120, P.rock, side(10, "End")),
        ("flowers", "Flower Bed", 60, P.flowers, fixed((14, 0, 10))),
        ("pond", "Pond", 300, P.pond, fixed((30, 0, 24))),
        ("log", "Fallen Log", 90, P.log, side(6)),
        ("leafarch", "Leaf Hoop", 250, P.leaf_arch, loop(8, 20)),
    ]),
    ("pack_fair", "Fairground Pack", 2, 30, [
        ("tent", "Circus Tent", 500, P.tent, fixed((40, 0, 30))),
        ("balloons", "Balloon Stand", 150, P.balloons, side(6, "Start")),
        ("carousel", "Carousel", 450, P.carousel, fixed((24, 0, 46))),
        ("booth", "Ticket Booth", 250, P.booth, side(7, "Start")),
        ("flags", "Flag Line", 100, P.flags, loop(8, 20)),
        ("lamp", "Fair Lamp", 80, P.lamp, side(4)),
        ("wheel", "Big Wheel", 480, P.wheel, fixed((60, 0, 20))),
        ("popcorn", "Popcorn Cart", 200, P.popcorn, side(6, "Mid")),
    ]),
    ("pack_city", "City Pack", 4, 60, [
        ("tower", "Office Tower", 500, P.tower, side(22, "End")),
        ("house", "Town House", 400, P.house, side(14)),
        ("tram", "Tram Stop", 350, P.tram, side(8, "Mid")),
        ("bench", "Bench", 50, P.bench, side(4)),
        ("streetlight", "Street Light", 70, P.streetlight, side(4, "Start")),
        ("kiosk", "Kiosk", 300, P.kiosk, fixed((18, 0, 36))),
        ("gantry", "Sign Gantry", 220, P.sign_gantry, loop(8, 20)),
    ]),
]


# ---------------------------------------------------------------- sounds

def wav(path, seconds, fn, rate=22050):
    rnd = random.Random(7)
    n = int(seconds * rate)
    samples = [max(-1.0, min(1.0, fn(i / rate, rnd))) for i in range(n)]
    data = b"".join(struct.pack("<h", int(s * 32000)) for s in samples)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 1, rate, rate * 2, 2, 16) + b"data" + struct.pack("<I", len(data)) + data)


def boom():
    state = {"lp": 0.0}
    def f(t, rnd):
        state["lp"] += (rnd.uniform(-1, 1) - state["lp"]) * 0.08
        return (state["lp"] * 3.0 + math.sin(2 * math.pi * 48 * t) * 0.6) * math.exp(-t * 3.2) * min(1, t * 200)
    return f


def whoosh():
    state = {"lp": 0.0}
    def f(t, rnd):
        state["lp"] += (rnd.uniform(-1, 1) - state["lp"]) * (0.03 + 0.1 * math.sin(math.pi * t / 1.6))
        return state["lp"] * 2.2 * math.sin(math.pi * t / 1.6) + math.sin(2 * math.pi * 70 * t) * 0.15 * math.sin(math.pi * t / 1.6)
    return f


# ---------------------------------------------------------------- locations

def ground(size, cells, height_fn, colour_fn, rnd, smooth=False):
    """A height field. Flat-shaded, each triangle tinted at its middle; smooth, the tint is taken at each corner
    and blends across the triangles, so a slow change of colour never shows the grid's squares."""
    m = Mesh(); step = size / cells; h0 = -size / 2
    H = [[height_fn(h0 + i * step, h0 + j * step) for j in range(cells + 1)] for i in range(cells + 1)]
    for i in range(cells):
        for j in range(cells):
            p = lambda a, b: (h0 + a * step, H[a][b], h0 + b * step)
            a, b, c, d = p(i, j), p(i + 1, j), p(i + 1, j + 1), p(i, j + 1)
            for tri in ((a, b, c), (a, c, d)):
                if smooth:
                    m.tri_up(*tri, tuple(colour_fn(*q) for q in tri))
                    continue
                y = sum(q[1] for q in tri) / 3; x = sum(q[0] for q in tri) / 3; z = sum(q[2] for q in tri) / 3
                m.tri_up(*tri, shade(colour_fn(x, y, z), 0.94 + rnd.uniform(0, 0.1)))
    return m


def rim(r_min, r_max):
    def h(x, z):
        d = math.hypot(x, z)
        if d < r_min: return 0.0
        k = min(1.0, (d - r_min) / (r_max - r_min))
        return k * k * (60 + 25 * math.sin(x * 0.013) * math.cos(z * 0.011))
    return h


def rolling(base, amp):
    """Gentle swells over the ground, flat near the middle where the ride stands."""
    def h(x, z):
        d = math.hypot(x, z)
        k = min(1.0, max(0.0, (d - 60) / 80))
        return base(x, z) + k * amp * (math.sin(x * 0.031) + math.cos(z * 0.027) + 0.5 * math.sin((x + z) * 0.05))
    return h


def meadow(x, z):
    k = 0.5 + 0.25 * math.sin(x * 0.021 + 1.3) * math.cos(z * 0.017) + 0.25 * math.sin((x - z) * 0.009)
    return (0.22 + 0.1 * k, 0.42 + 0.12 * k, 0.17 + 0.05 * k)


def blend(a, b, t):
    t = max(0.0, min(1.0, t)); t = t * t * (3 - 2 * t)
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def forest_ground(x, y, z):
    """Meadow on the flat, woodland green up the hills, pale rock on the tops: blended by height, no steps."""
    c = blend(meadow(x, z), (0.3, 0.45, 0.28), (y - 12) / 16)
    return blend(c, (0.82, 0.84, 0.86), (y - 50) / 15)


def rock_arch(folder, sid, rnd, col, at, shown):
    """An arch of stone blocks the cart runs under; it blows apart as the rider nears."""
    chunks = []
    R, thick = 9.0, 3.0
    n = 9
    for i in range(n):
        a0 = math.pi * i / n; a1 = math.pi * (i + 1) / n; am = (a0 + a1) / 2
        c = (math.cos(am) * (R + thick / 2), math.sin(am) * (R + thick / 2) + 0.5, 0)
        m = Mesh().blob((0, 0, 0), 2.0, shade(col, 0.9 + 0.05 * (i % 3)), rnd, 0.2, 1.0, detail=0)
        m.box((0, 0, 0), (3.2, 2.6, 3.0), shade(col, 0.95))
        m = m.transformed(lambda p, am=am: (p[0] * math.cos(am - math.pi / 2) - p[1] * math.sin(am - math.pi / 2), p[0] * math.sin(am - math.pi / 2) + p[1] * math.cos(am - math.pi / 2), p[2]))
        name = "block%d" % i
        shown.add(m, lambda p, c=c: (p[0] + c[0] + at[0], p[1] + c[1] + at[1], p[2] + c[2] + at[2]))
        chunks.append({"name": name, "position": [round(v, 3) for v in c],
                       "components": mesh_parts(folder, sid + "_arch_" + name, m) + [box_collider((0, 0, 0), (3.2, 3.2, 3.0)), {"kind": "ChipAwayDebris", "mass": 2.0, "lifetime": 0}]})
    for x in (-(R + thick / 2), R + thick / 2):
        m = Mesh().prism(0, 1.2, 2.6, 2.2, 7, shade(col, 0.85), jitter=0.1, rnd=rnd)
        shown.add(m, lambda p, x=x: (p[0] + x + at[0], p[1] + at[1], p[2] + at[2]))
        chunks.append({"name": "footing%s" % ("L" if x < 0 else "R"), "position": [round(x, 2), 0, 0],
                       "components": mesh_parts(folder, sid + "_arch_footing%s" % ("L" if x < 0 else "R"), m) + [box_collider((0, 0.6, 0), (4.4, 1.2, 4.4))]})
    keystone = "block%d" % (n // 2)
    chunks.append({"name": "Blast", "position": [0, R + 1, 0], "components": [
        {"kind": "ExplodeWithFrameDelay", "blastRadius": 14, "blastForce": 250, "explosionUpwardPush": 1},
        {"kind": "AudioSource", "clip": "sounds/blast.wav", "volume": 1.0, "playOnAwake": False}]})
    return {"name": "RockArch", "position": list(at), "components": [
        {"kind": "Destructible", "hitPoints": 120, "hideWhenDestroyed": True},
        {"kind": "PlayerSceneryEvents", "sceneryObject": keystone, "distanceTrigger": 30, "onlyActivateLineOfSight": True,
         "OnEnterDistance": [{"op": "Explode", "target": "Blast"}, {"op": "PlaySound", "target": "Blast"}]}],
        "children": chunks}


def tunnel(folder, sid, rnd, col, at, shown, ry=0):
    m = Mesh(); R = 7.0; L = 24.0; n = 10
    if sid == "harbour":
        # A goods shed the track runs through: two walls and a gabled roof, open at both ends.
        for x in (-R, R):
            m.box((x, 4, 0), (1.0, 8, L), col, top=shade(col, 0.8))
            for z in range(-10, 11, 5):
                m.box((x * 1.07, 4.5, z), (0.1, 2.0, 2.6), (0.25, 0.35, 0.45))
        roof = (0.32, 0.33, 0.37)
        for side in (-1, 1):
            a, b = (side * (R + 1.2), 8, -L / 2 - 0.5), (side * (R + 1.2), 8, L / 2 + 0.5)
            c, d = (0, 12, L / 2 + 0.5), (0, 12, -L / 2 - 0.5)
            m.tri(a, b, c, roof, (0, 0, 0)); m.tri(a, c, d, roof, (0, 0, 0))
            m.tri(a, b, c, shade(roof, 0.7), (0, 20, 0)); m.tri(a, c, d, shade(roof, 0.7), (0, 20, 0))
        for z in (-L / 2, L / 2):
            m.tri((-R - 0.5, 8, z), (R + 0.5, 8, z), (0, 11.8, z), col, (0, 8, 0))
            m.tri((-R - 0.5, 8, z), (R + 0.5, 8, z), (0, 11.8, z), col, (0, 8, -z * 4))
        n = 0
    for i in range(n):
        a0 = math.pi * i / n; a1 = math.pi * (i + 1) / n
        for (r, c) in ((R, shade(col, 0.7)), (R + 2.5, col)):
            p0 = (math.cos(a0) * r, math.sin(a0) * r, -L / 2); p1 = (math.cos(a1) * r, math.sin(a1) * r, -L / 2)
            q0 = (p0[0], p0[1], L / 2); q1 = (p1[0], p1[1], L / 2)
            inside = r == R
            centre = (0, 0, 0) if not inside else (math.cos((a0 + a1) / 2) * 100, math.sin((a0 + a1) / 2) * 100, 0)
            m.tri(p0, p1, q1, c, centre); m.tri(p0, q1, q0, c, centre)
        for z in (-L / 2, L / 2):
            a = (math.cos(a0) * R, math.sin(a0) * R, z); b = (math.cos(a1) * R, math.sin(a1) * R, z)
            c2 = (math.cos(a0) * (R + 2.5), math.sin(a0) * (R + 2.5), z); d = (math.cos(a1) * (R + 2.5), math.sin(a1) * (R + 2.5), z)
            o = (0, 0, z * 2)
            face = shade(col, 0.85)
            m.tri(a, b, d, face, o); m.tri(a, d, c2, face, o)
    if sid == "forest": m.blob((0, R + 1.5, 0), 9.0, (0.3, 0.5, 0.25), rnd, 0.15, 0.35)
    elif sid == "canyon": m.blob((0, R + 1.5, 0), 10.0, (0.74, 0.42, 0.26), rnd, 0.2, 0.45)
    shown.add(m, lambda p: v_add(rot_y(p, ry), at))
    return {"name": "Tunnel", "position": list(at), "rotation": [0, ry, 0], "components": mesh_parts(folder, sid + "_tunnel", m) + [
        {"kind": "PlayerSceneryEvents", "triggerCollider": "Inside", "distanceTrigger": 10, "onlyActivateLineOfSight": False,
         "OnEnterCollider": [{"op": "PlaySound", "target": "Echo"}]}],
        "children": [
            {"name": "Inside", "components": [box_collider((0, 3, 0), (2 * R - 1, 6, L), trigger=True)]},
            {"name": "Echo", "position": [0, 3, 0], "components": [{"kind": "AudioSource", "clip": "sounds/tunnel.wav", "volume": 0.9, "playOnAwake": False}]}]}


def dynamic_group(folder, sid, rnd, model, spots, mode, before=True, solids=None):
    items = []
    for i, (x, z, ry) in enumerate(spots):
        m, boxes, _ = model(random.Random(rnd.random()))
        (c, s) = boxes[0]
        name = "item%d" % i
        if solids is not None:
            # Turned at any angle, the box stays within the square round its widest side.
            h = math.hypot(s[0], s[2]) / 2
            solids.append(("%s %s" % (mode, name), (x + c[0] - h, z + c[2] - h, x + c[0] + h, z + c[2] + h)))
        items.append({"name": name, "position": [x, 0, z], "rotation": [0, ry, 0],
                      "components": mesh_parts(folder, "%s_dyn_%s_%d" % (sid, mode, i), m) + [box_collider(c, s)]})
    return {"name": "Dynamic" + mode, "components": [{"kind": "DynamicScenery", "placeBeforeProps": before, "mode": mode, "sceneryItems": [it["name"] for it in items]}], "children": items}


def scatter(rnd, model, count, r_min, r_max, into, jitter_scale=0.3):
    for _ in range(count):
        a = rnd.uniform(0, 2 * math.pi); d = rnd.uniform(r_min, r_max)
        s = 1 + rnd.uniform(-jitter_scale, jitter_scale); ry = rnd.uniform(0, 360)
        m, _, _ = model(random.Random(rnd.random()))
        x, z = math.cos(a) * d, math.sin(a) * d
        y = 0
        into.add(m, lambda p, s=s, ry=ry, x=x, z=z, y=y: (lambda q: (q[0] * s + x, q[1] * s + y, q[2] * s + z))(rot_y(p, ry)))


def overlap(a, b):
    return a[0] < b[2] and b[0] < a[2] and a[1] < b[3] and b[1] < a[3]


# Props that belong on the water, what else stands in it, and where each scenery's water is (a test of a ground point).
WATER_PROPS = {"harbour_boat", "harbour_buoy"}
AT_SEA = WATER_PROPS | {"lighthouse"}
WATER = {
    "forest": lambda x, z: math.hypot(x + 90, z - 120) < 45,   # the lake
    "canyon": lambda x, z: False,
    "harbour": lambda x, z: z < -20.5,                         # the sea beyond the quay's edge
}

# The dynamic groups' spots (x, z, turn), on open ground: the harbour's on the quay, clear of the sea.
DYNAMIC_SPOTS = {
    "forest": ([(-30, 20, 0), (-40, -20, 45), (-55, 5, 90)], [(25, -30, 0), (45, -45, 30), (60, -20, 60)]),
    "canyon": ([(-30, 20, 0), (-40, -20, 45), (-55, 5, 90)], [(25, -30, 0), (45, -45, 30), (60, -20, 60)]),
    "harbour": ([(-30, 2, 0), (-48, -8, 45), (-62, 8, 90)], [(60, 40, 0), (75, 28, 30), (92, 42, 60)]),
}


def haze(sky):
    return tuple(min(1.0, c * 0.55 + 0.45) for c in sky)


def check_placement(sid, solids):
    """Fails the run when two solid things overlap, or a prop stands where the scenery's water says it cannot:
    boats and buoys wholly on the water, everything else wholly on land."""
    faults = []
    for i, (a, fa) in enumerate(solids):
        for b, fb in solids[i + 1:]:
            if a != b and overlap(fa, fb): faults.append("%s overlaps %s" % (a, b))
    wet = WATER[sid]
    for name, (x0, z0, x1, z1) in solids:
        corners = [wet(x, z) for x in (x0, x1) for z in (z0, z1)] + [wet((x0 + x1) / 2, (z0 + z1) / 2)]
        if name in AT_SEA and not all(corners): faults.append("%s stands out of the water" % name)
        if name not in AT_SEA and any(corners): faults.append("%s stands in the water" % name)
    if faults:
        raise SystemExit("scenery %s: %s" % (sid, "; ".join(sorted(set(faults)))))


SCENERIES = {
    "forest": dict(title="Forest", xp=0, price=0, added=10000, sky=(0.55, 0.72, 0.9), ambient=(0.45, 0.5, 0.55, 1), clip=900, ground_level=0,
                   sun=dict(color=[1.0, 0.95, 0.85], intensity=1.1, rotation=[48, 30, 0])),
    "canyon": dict(title="Canyon", xp=3, price=50, added=15000, sky=(0.85, 0.72, 0.55), ambient=(0.6, 0.48, 0.38, 1), clip=1200, ground_level=0,
                   sun=dict(color=[1.0, 0.85, 0.65], intensity=1.25, rotation=[35, -60, 0])),
    "harbour": dict(title="Harbour", xp=5, price=80, added=20000, sky=(0.6, 0.75, 0.88), ambient=(0.42, 0.48, 0.6, 1), clip=1000, ground_level=0,
                    sun=dict(color=[1.0, 0.93, 0.8], intensity=1.05, rotation=[40, 140, 0])),
}

STANDARD = {
    "forest": [("forest_pine", lambda r: P.pine(r, 9), side(12, "Random")), ("forest_pine_small", lambda r: P.pine(r, 5), side(7, "Start")),
               ("forest_birch", P.birch, side(10, "End")), ("forest_boulder", lambda r: P.rock(r, 2.2), side(14, "Mid")),
               ("forest_stump", P.stump, side(5)), ("forest_mushrooms", P.mushrooms, side(4, "Start")),
               ("forest_cabin", P.cabin, fixed((46, 0, 38))), ("forest_fence", P.fence, fixed((38, 0, 30)))],
    "canyon": [("canyon_cactus", P.cactus, side(8)), ("canyon_cactus_tall", lambda r: P.cactus(r, 6.5), side(12, "Mid")),
               ("canyon_mesa", P.mesa, side(30, "End")), ("canyon_rock", lambda r: P.rock(r, 1.8, P.RED_ROCK), side(10, "Start")),
               ("canyon_wheel", P.wagon_wheel, side(5)), ("canyon_watertower", P.water_tower, fixed((40, 0, 44))),
               ("canyon_sign", P.signpost, side(5, "Start")), ("canyon_boulder", lambda r: P.rock(r, 1.2, (0.78, 0.5, 0.32)), side(6, "Mid"))],
    "harbour": [("harbour_crates", P.crates, side(7)), ("harbour_barrel", P.barrel, side(5, "Start")),
                ("harbour_bollard", P.bollard, side(4, "Mid")), ("harbour_boat", P.boat, fixed((-40, 0, -45), grounded=False)),
                ("harbour_crane", P.crane, side(20, "End")), ("harbour_lamp", P.pier_lamp, side(5)),
                ("harbour_anchor", P.anchor, fixed((-20, 0, 42))), ("harbour_buoy", P.buoy, fixed((-72, 0, -58), grounded=False))],
}


def location(sid, rnd):
    folder = os.path.join(SOURCES, "scenery_" + sid)
    cfg = SCENERIES[sid]
    land = Mesh(); deco = Mesh()
    # Footprints on the ground of everything solid, as (name, (x0, z0, x1, z1)): checked for overlaps below.
    solids = []
    shown = Mesh()  # what the scenery's picture shows: the location, its set pieces and its props at their spots
    if sid == "forest":
        g = ground(1400, 40, rolling(rim(260, 650), 2.5), forest_ground, rnd, smooth=True)
        land.add(g)
        scatter(rnd, lambda r: P.far_pine(r, r.uniform(11, 18)), 330, 95, 360, deco, 0.2)
        scatter(rnd, lambda r: P.oak(r, 8), 25, 80, 200, deco)
        lake = Mesh().prism(0.05, 0.1, 45, 45, 16, (0.25, 0.5, 0.78), jitter=0.1, rnd=rnd)
        deco.add(lake, lambda p: (p[0] - 90, p[1], p[2] + 120))
        arch_col, tun_col = P.ROCK, (0.5, 0.48, 0.45)
    elif sid == "canyon":
        def sandy(x, y, z):
            if y > 45: return (0.62, 0.32, 0.2)
            if y > 10: return (0.74, 0.4, 0.24) if int(y / 6) % 2 else (0.82, 0.5, 0.3)
            k = 0.5 + 0.5 * math.sin(x * 0.017 + math.cos(z * 0.013) * 2)
            return (0.84 + 0.06 * k, 0.56 + 0.06 * k, 0.36 + 0.04 * k)
        g = ground(1600, 40, rolling(rim(200, 560), 1.5), sandy, rnd)
        land.add(g)
        strata = [(0.72, 0.36, 0.2), (0.84, 0.52, 0.32), (0.66, 0.3, 0.18), (0.8, 0.45, 0.26)]
        for i in range(18):
            a = i * 2 * math.pi / 18 + rnd.uniform(-0.12, 0.12); d = rnd.uniform(150, 330)
            cx, cz = math.cos(a) * d, math.sin(a) * d
            h = rnd.uniform(30, 75); r = rnd.uniform(18, 38); y = 0.0
            layers = rnd.randint(3, 4)
            for k in range(layers):
                lh = h / layers * rnd.uniform(0.8, 1.2)
                r1 = r * (0.97 - 0.04 * k)
                layer = shade(strata[k % 4], rnd.uniform(0.92, 1.05))
                # Only the top layer shows its pale cap; a ledge below is the layer's own rock, and each layer
                # starts a little inside the one beneath, so no light line shows where they meet.
                top = k == layers - 1
                deco.prism(y - (0 if k == 0 else 0.6), lh + (0 if k == 0 else 0.6), r * (1.0 if k == 0 else 1.02), r1, 9, layer,
                           centre=(cx, 0, cz), jitter=0.06, rnd=rnd, cap_col=(0.86, 0.62, 0.42) if top else shade(layer, 0.9),
                           cap_bottom=False, phase=0.3 * k)
                y += lh; r = r1
            deco.prism(-6, 8, r * 1.6, r * 1.1, 9, shade((0.78, 0.48, 0.3), 1.0), centre=(cx, 0, cz), jitter=0.15, rnd=rnd, cap_bottom=False)
        scatter(rnd, lambda r: P.cactus(r, 5), 40, 60, 200, deco)
        scatter(rnd, lambda r: P.rock(r, r.uniform(1.5, 3.5), (0.7, 0.42, 0.26)), 30, 50, 220, deco)
        arch_col, tun_col = P.RED_ROCK, (0.6, 0.38, 0.25)
    else:
        def hh(x, z):
            if z < -20: return -3.0  # the sea floor under the water
            return rim(300, 650)(x, z) if z > 90 else 0.0
        g = ground(1400, 40, hh, lambda x, y, z: (0.55, 0.52, 0.42) if y < -1 else (0.36, 0.56, 0.3) if y < 30 else (0.45, 0.5, 0.4), rnd)
        land.add(g)
        sea = Mesh(); s = 700
        sea.tri_up((-s, -0.4, -20), (s, -0.4, -20), (s, -0.4, -s), (0.16, 0.4, 0.6)); sea.tri_up((-s, -0.4, -20), (s, -0.4, -s), (-s, -0.4, -s), (0.16, 0.4, 0.6))
        deco.add(sea)
        for i in range(28):  # the quay's paving, in slabs of two greys
            x = -700 + i * 50
            deco.box((x + 25, 0.02, 35), (50, 0.1, 110), (0.66, 0.65, 0.62) if i % 2 else (0.6, 0.59, 0.57))
        deco.box((0, -1.2, -20.5), (1400, 2.6, 1.2), (0.42, 0.41, 0.4))
        for i in range(11):  # warehouses along the back of the quay
            x = -300 + i * 58 + rnd.uniform(-6, 6)
            w, d, h = rnd.uniform(26, 40), rnd.uniform(18, 24), rnd.uniform(9, 15)
            zc = 72 + rnd.uniform(0, 6)
            solids.append(("warehouse%d" % i, (x - w / 2, zc - d / 2, x + w / 2, zc + d / 2)))
            wall = [(0.72, 0.35, 0.25), (0.55, 0.6, 0.65), (0.85, 0.8, 0.7), (0.4, 0.5, 0.45)][i % 4]
            deco.box((x, h / 2, zc), (w, h, d), wall)
            roof = (0.32, 0.33, 0.37)
            deco.tri((x - w / 2, h, zc - d / 2), (x + w / 2, h, zc - d / 2), (x + w / 2, h + 4, zc), roof, (x, 0, zc))
            deco.tri((x - w / 2, h, zc - d / 2), (x + w / 2, h + 4, zc), (x - w / 2, h + 4, zc), roof, (x, 0, zc))
            deco.tri((x - w / 2, h, zc + d / 2), (x + w / 2, h + 4, zc), (x + w / 2, h, zc + d / 2), roof, (x, 0, zc))
            deco.tri((x - w / 2, h, zc + d / 2), (x - w / 2, h + 4, zc), (x + w / 2, h + 4, zc), roof, (x, 0, zc))
            deco.tri((x - w / 2, h, zc - d / 2), (x - w / 2, h + 4, zc), (x - w / 2, h, zc + d / 2), wall, (x, h, zc))
            deco.tri((x + w / 2, h, zc - d / 2), (x + w / 2, h, zc + d / 2), (x + w / 2, h + 4, zc), wall, (x, h, zc))
            deco.box((x, 3, zc - d / 2 - 0.05), (w * 0.35, 6, 0.1), shade(wall, 0.55))
        town = []
        for i in range(24):  # the town on the hill behind, each house on a plot of its own
            for _ in range(40):
                x = rnd.uniform(-420, 420); z = rnd.uniform(130, 260)
                w, h = rnd.uniform(10, 20), rnd.uniform(8, 30)
                plot = (x - w / 2 - 1, z - w / 2 - 1, x + w / 2 + 1, z + w / 2 + 1)
                if not any(overlap(plot, other) for other in town): break
            town.append(plot)
            solids.append(("house%d" % i, (x - w / 2, z - w / 2, x + w / 2, z + w / 2)))
            y = hh(x, z) - 1
            deco.box((x, y + h / 2, z), (w, h, w), shade([(0.9, 0.86, 0.78), (0.82, 0.6, 0.45), (0.7, 0.75, 0.8)][i % 3], rnd.uniform(0.9, 1.05)), top=(0.55, 0.28, 0.2))
        lh = Mesh()
        lh.prism(0, 26, 4.2, 2.8, 10, P.WHITE); lh.prism(8, 3, 3.95, 3.75, 10, P.RED, cap_bottom=False); lh.prism(18, 3, 3.35, 3.15, 10, P.RED, cap_bottom=False)
        lh.prism(26, 3, 2.2, 2.2, 8, (1.0, 0.95, 0.6)); lh.prism(29, 2.5, 3.0, 0, 8, P.RED)
        deco.add(lh, lambda p: (p[0] + 90, p[1], p[2] - 75))
        deco.blob((90, -3, -75), 12, (0.45, 0.44, 0.42), rnd, 0.25, 0.3)
        solids.append(("lighthouse", (78, -87, 102, -63)))
        for i in range(8):
            bm, _, _ = P.boat(random.Random(i), [P.RED, P.BLUE, P.WHITE, (0.2, 0.6, 0.4)][i % 4])
            deco.add(bm, lambda p, i=i: (lambda q: (q[0] - 220 + i * 60, q[1] - 0.7, q[2] - 40 - (i % 3) * 35))(rot_y(p, 25 * i)))
        arch_col, tun_col = (0.5, 0.5, 0.48), (0.6, 0.32, 0.24)
    assert land.count() + deco.count() < MAX_LOCATION, (sid, land.count() + deco.count())
    children = [
        {"name": "Sun", "rotation": cfg["sun"]["rotation"], "components": [{"kind": "Light", "type": "Directional", "color": cfg["sun"]["color"], "intensity": cfg["sun"]["intensity"], "shadows": "Soft"}]},
        # The ground only receives: near the ride it is flat, and its hills lie beyond the shadow distance.
        {"name": "Ground", "components": [box_collider((0, -0.5, 0), (1400, 1, 1400), terrain=True)],
         "children": tiles(folder, sid + "_ground", land, 280, shadows=False)},
        {"name": "Surroundings", "components": [], "children": tiles(folder, sid + "_surroundings", deco, 90)},
    ]
    # The harbour's arch stands on the open quay, clear of the warehouses behind it.
    arch_at = {"forest": (0, 0, 70), "canyon": (10, 0, 80), "harbour": (-40, 0, 30)}[sid]
    tunnel_at = {"forest": (0, 0, -60), "canyon": (-20, 0, -70), "harbour": (30, 0, 10)}[sid]
    children.append(rock_arch(folder, sid, rnd, arch_col, arch_at, shown))
    children.append(tunnel(folder, sid, rnd, tun_col, tunnel_at, shown, 0 if sid != "harbour" else 90))
    R = 9.0 + 1.5 + 2.2
    solids.append(("arch", (arch_at[0] - R, arch_at[2] - 2.2, arch_at[0] + R, arch_at[2] + 2.2)))
    tx, tz = (12.5, 8.0) if sid == "harbour" else (9.5, 12.0)
    solids.append(("tunnel", (tunnel_at[0] - tx, tunnel_at[2] - tz, tunnel_at[0] + tx, tunnel_at[2] + tz)))
    dyn_model = {"forest": lambda r: P.oak(r, 7), "canyon": P.mesa, "harbour": P.crates}[sid]
    children.append(dynamic_group(folder, sid, rnd, dyn_model, DYNAMIC_SPOTS[sid][0], "KeepAll", solids=solids))
    alt_model = {"forest": P.cabin, "canyon": P.water_tower, "harbour": P.crane}[sid]
    children.append(dynamic_group(folder, sid, rnd, alt_model, DYNAMIC_SPOTS[sid][1], "KeepFirst", before=False, solids=solids))
    dump(os.path.join(folder, "objects", sid + ".json"), {"name": sid, "components": [], "children": children})
    wav(os.path.join(folder, "sounds", "blast.wav"), 1.4, boom())
    wav(os.path.join(folder, "sounds", "tunnel.wav"), 1.6, whoosh())
    write_material(folder)
    std = []
    for pid, model, placement in STANDARD[sid]:
        # A boat or a buoy that finds no room at its spot stays away rather than falling back onto land.
        water = pid in WATER_PROPS
        mesh = prop_object(folder, pid, model, placement, random.Random(pid), {"fallBackPositioning": False} if water else None)
        std.append(pid)
        if placement["kind"] == "FixedPositionPropPlacement":
            x, _, z = placement["fixedPosition"]
            for c, size in model(random.Random(pid))[1]:
                solids.append((pid, (x + c[0] - size[0] / 2, z + c[2] - size[2] / 2, x + c[0] + size[0] / 2, z + c[2] + size[2] / 2)))
            shown.add(mesh, lambda p, x=x, z=z: (p[0] + x, p[1] + (-0.7 if water else 0), p[2] + z))
    check_placement(sid, solids)
    shown.add(land); shown.add(deco)
    return land.count() + deco.count(), std, shown


# ---------------------------------------------------------------- icons (a tiny flat-shaded rasteriser)

def icon(path, mesh, bg=(0.2, 0.3, 0.45), size=128, ss=3):
    """A prop's (or a pack's) picture: the model turned to the light over a shaded backdrop, smoothed by drawing
    ss x ss samples per pixel."""
    out, size = size, size * ss
    light = (-0.4, 0.8, -0.45); L = math.sqrt(sum(c * c for c in light)); light = tuple(c / L for c in light)
    yaw, pitch = math.radians(35), math.radians(25)
    def view(p):
        x = p[0] * math.cos(yaw) - p[2] * math.sin(yaw); z = p[0] * math.sin(yaw) + p[2] * math.cos(yaw)
        y = p[1] * math.cos(pitch) - z * math.sin(pitch); z2 = p[1] * math.sin(pitch) + z * math.cos(pitch)
        return (x, y, z2)
    tris = []
    for a, b, c, col in mesh.tris:
        n = [b[i] - a[i] for i in range(3)], [c[i] - a[i] for i in range(3)]
        nn = (n[0][1] * n[1][2] - n[0][2] * n[1][1], n[0][2] * n[1][0] - n[0][0] * n[1][2], n[0][0] * n[1][1] - n[0][1] * n[1][0])
        l = math.sqrt(sum(q * q for q in nn)) or 1
        k = 0.45 + 0.65 * max(0.0, sum(nn[i] / l * light[i] for i in range(3)))
        va, vb, vc = view(a), view(b), view(c)
        tris.append(((va, vb, vc), tuple(min(1, ch * k) for ch in col)))
    pts = [p for t, _ in tris for p in t]
    minx, maxx = min(p[0] for p in pts), max(p[0] for p in pts); miny, maxy = min(p[1] for p in pts), max(p[1] for p in pts)
    scale = 0.8 * size / max(maxx - minx, maxy - miny, 1e-3)
    ox, oy = size / 2 - (minx + maxx) / 2 * scale, size / 2 + (miny + maxy) / 2 * scale
    px = [[None] * size for _ in range(size)]; depth = [[1e9] * size for _ in range(size)]
    for (a, b, c), col in tris:
        P2 = [(ox + p[0] * scale, oy - p[1] * scale, p[2]) for p in (a, b, c)]
        x0 = max(0, int(min(p[0] for p in P2))); x1 = min(size - 1, int(max(p[0] for p in P2)) + 1)
        y0 = max(0, int(min(p[1] for p in P2))); y1 = min(size - 1, int(max(p[1] for p in P2)) + 1)
        (ax, ay, az), (bx, by, bz), (cx, cy, cz) = P2
        den = (by - cy) * (ax - cx) + (cx - bx) * (ay - cy)
        if abs(den) < 1e-9: continue
        for y in range(y0, y1 + 1):
            for x in range(x0, x1 + 1):
                w0 = ((by - cy) * (x + 0.5 - cx) + (cx - bx) * (y + 0.5 - cy)) / den
                w1 = ((cy - ay) * (x + 0.5 - cx) + (ax - cx) * (y + 0.5 - cy)) / den
                w2 = 1 - w0 - w1
                if w0 < 0 or w1 < 0 or w2 < 0: continue
                z = w0 * az + w1 * bz + w2 * cz
                if z < depth[y][x]: depth[y][x] = z; px[y][x] = col
    samples = [[px[y][x] or tuple(bg[i] * (1.15 - 0.4 * y / size) for i in range(3)) for x in range(size)] for y in range(size)]
    write_png(path, downsample(samples, out, out, ss), out, out)


def downsample(samples, w, h, ss):
    """Each pixel the mean of its ss x ss samples."""
    rows = []
    for y in range(h):
        row = []
        for x in range(w):
            acc = [0.0, 0.0, 0.0]
            for yy in range(y * ss, y * ss + ss):
                for xx in range(x * ss, x * ss + ss):
                    c = samples[yy][xx]
                    acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]
            row.append(tuple(v / (ss * ss) for v in acc))
        rows.append(row)
    return rows


def write_png(path, rows, w, h):
    """An opaque RGBA picture from rows of (r, g, b) in 0..1."""
    raw = b"".join(b"\x00" + bytes(int(max(0, min(1, ch)) * 255) for c in row for ch in (c[0], c[1], c[2], 1.0)) for row in rows)
    def chunk(tag, data): return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xffffffff)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f: f.write(png)


def scene_picture(path, mesh, eye, target, sky, haze, fog_far, w=184, h=120, fov=50, ss=3):
    """A perspective picture of a whole scenery, as a player standing at eye would see it: flat-shaded, lit by
    one sun, fading into the haze with distance over a sky that pales towards the horizon, and smoothed by
    drawing ss x ss samples per pixel."""
    light = v_norm((-0.45, 0.8, -0.4))
    fwd = v_norm(tuple(target[i] - eye[i] for i in range(3)))
    right = v_norm((fwd[2], 0, -fwd[0]))
    up = (fwd[1] * right[2] - fwd[2] * right[1], fwd[2] * right[0] - fwd[0] * right[2], fwd[0] * right[1] - fwd[1] * right[0])
    W, H = w * ss, h * ss
    f = (H / 2) / math.tan(math.radians(fov) / 2)
    near = 0.5
    horizon_y = H / 2 - f * fwd[1] / math.sqrt(1 - fwd[1] ** 2)
    col = [[None] * W for _ in range(H)]
    depth = [[1e18] * W for _ in range(H)]
    for y in range(H):
        t = max(0.0, min(1.0, (horizon_y - y) / (H * 0.9)))
        c = tuple(haze[i] + (sky[i] - haze[i]) * t ** 0.7 for i in range(3))
        for x in range(W): col[y][x] = c
    for a, b, c, colour in mesh.tris:
        n = v_norm(v_cross(v_sub(b, a), v_sub(c, a)))
        k = 0.5 + 0.6 * abs(v_dot(n, light))
        base = mean_colour(colour)
        cam = []
        for p in (a, b, c):
            d = v_sub(p, eye)
            cam.append((v_dot(d, right), v_dot(d, up), v_dot(d, fwd)))
        # Clipped against the near plane, so ground under the viewer is drawn, not dropped.
        poly = []
        for i in range(3):
            p, q = cam[i], cam[(i + 1) % 3]
            if p[2] >= near: poly.append(p)
            if (p[2] >= near) != (q[2] >= near):
                t = (near - p[2]) / (q[2] - p[2])
                poly.append(tuple(p[j] + (q[j] - p[j]) * t for j in range(3)))
        if len(poly) < 3: continue
        shaded = tuple(min(1.0, base[i] * k) for i in range(3))
        pts = [(W / 2 + q[0] / q[2] * f, H / 2 - q[1] / q[2] * f, q[2]) for q in poly]
        for j in range(1, len(pts) - 1):
            (ax, ay, az), (bx, by, bz), (cx, cy, cz) = pts[0], pts[j], pts[j + 1]
            den = (by - cy) * (ax - cx) + (cx - bx) * (ay - cy)
            if abs(den) < 1e-9: continue
            x0 = max(0, int(min(ax, bx, cx))); x1 = min(W - 1, int(max(ax, bx, cx)) + 1)
            y0 = max(0, int(min(ay, by, cy))); y1 = min(H - 1, int(max(ay, by, cy)) + 1)
            for y in range(y0, y1 + 1):
                py = y + 0.5
                for x in range(x0, x1 + 1):
                    px = x + 0.5
                    w0 = ((by - cy) * (px - cx) + (cx - bx) * (py - cy)) / den
                    if w0 < 0: continue
                    w1 = ((cy - ay) * (px - cx) + (ax - cx) * (py - cy)) / den
                    w2 = 1 - w0 - w1
                    if w1 < 0 or w2 < 0: continue
                    # Depth goes linearly across the screen as its reciprocal.
                    z = 1 / (w0 / az + w1 / bz + w2 / cz)
                    if z < depth[y][x]: depth[y][x] = z; col[y][x] = shaded
    # The haze, by each sample's depth: a wide triangle (the sea) fades along its length.
    for y in range(H):
        for x in range(W):
            z = depth[y][x]
            if z > 1e17: continue
            fog = 1 - math.exp(-(z / fog_far * 2.2) ** 2)
            c = col[y][x]
            col[y][x] = tuple(c[i] * (1 - fog) + haze[i] * fog for i in range(3))
    write_png(path, downsample(col, w, h, ss), w, h)


def stock_meadow():
    """The builder's own meadow as the game makes it (StockWorld): flat round the station, gentle hills beyond
    with lines of firs, for its tile's picture. The same land formulas; the trees are seeded here."""
    def height(x, z):
        r = math.hypot(x, z)
        def smooth(a, b, v):
            t = max(0.0, min(1.0, (v - a) / (b - a))); return t * t * (3 - 2 * t)
        rise = smooth(270, 530, r)
        if rise <= 0: return 0.0
        swell = 0.5 + 0.5 * math.sin(x * 0.011 + 1.3) * math.cos(z * 0.009 - 0.7)
        ridge = 0.5 + 0.5 * math.sin(math.atan2(z, x) * 5 + math.sin(x * 0.004) * 2)
        return rise * (3 + 9 * swell) + smooth(600, 880, r) * (12 + 20 * ridge)
    def tint(x, z, y):
        n = 0.5 + 0.25 * math.sin(x * 0.031 + math.cos(z * 0.017) * 2) + 0.25 * math.sin(z * 0.027 - x * 0.013)
        c = blend((0.9, 0.97, 0.9), (1.07, 1.0, 0.8), n)
        c = blend(c, (0.7, 0.82, 0.85), min(1.0, y / 60) * 0.25)
        return tuple(min(1.0, (0.36, 0.53, 0.27)[i] * 0.95 * c[i]) for i in range(3))
    m = Mesh()
    radii = [0, 30, 80, 140, 200, 270, 355, 460, 585, 730, 880, 940]
    sectors = 48
    ring = [[(math.cos(2 * math.pi * s / sectors) * r, 0, math.sin(2 * math.pi * s / sectors) * r) for s in range(sectors)] for r in radii]
    ring = [[(x, height(x, z), z) for x, _, z in rr] for rr in ring]
    for i in range(len(radii) - 1):
        for s in range(sectors):
            a, b, c, d = ring[i][s], ring[i][(s + 1) % sectors], ring[i + 1][(s + 1) % sectors], ring[i + 1][s]
            for tri in ((a, b, c), (a, c, d)):
                m.tri_up(*tri, tuple(tint(q[0], q[2], q[1]) for q in tri))
    rnd = random.Random(11)
    for line in range(46):
        angle = (line + rnd.random() * 0.6) * 2 * math.pi / 46; r = 360 + rnd.random() * 380
        trees = 5 + rnd.randrange(8)
        for i in range(trees):
            a = angle + (i - trees / 2) * (6 / r); rr = r + (rnd.random() - 0.5) * 14
            x, z = math.cos(a) * rr, math.sin(a) * rr; size = 8 + rnd.random() * 8; y = height(x, z) - 0.5
            colour = blend((0.16, 0.34, 0.2), (0.25, 0.45, 0.24), rnd.random())
            m.prism(y + size * 0.15, size * 0.55, size * 0.32, 0, 6, colour, centre=(x, 0, z), cap_bottom=False)
            m.prism(y + size * 0.45, size * 0.55, size * 0.24, 0, 6, colour, centre=(x, 0, z), cap_bottom=False)
    # The station and its track, as the builder lays them.
    m.box((-2.45, 0, 2), (2.9, 0.6, 20), (0.6, 0.58, 0.55))
    m.box((-2.45, 3.5, 6), (4.2, 0.3, 11.5), (0.2, 0.42, 0.62))
    for x in (-1.55, -3.6):
        for z in (1.3, 6, 10.7): m.box((x, 1.75, z), (0.18, 3.5, 0.18), (0.92, 0.92, 0.9))
    for x in (-0.55, 0.55): m.box((x, 0.1, 2), (0.14, 0.14, 20), (0.86, 0.22, 0.14))
    return m


# Where each scenery's picture is taken from, and what it looks at: the ride's ground with the set pieces round it.
PICTURE_VIEW = {
    "forest": ((34, 11, 18), (0, 7, 75)),
    "canyon": ((48, 14, 20), (5, 10, 90)),
    "harbour": ((55, 16, -95), (-15, 2, 25)),
    "_stock": ((12, 5, -14), (-4, 4, 40)),
}


def main():
    if os.path.isdir(SOURCES):
        for d in os.listdir(SOURCES):
            if os.path.isdir(os.path.join(SOURCES, d)): shutil.rmtree(os.path.join(SOURCES, d))
    packs_json = []
    for pack_id, title, xp, price, items in PACKS:
        folder = os.path.join(SOURCES, pack_id)
        write_material(folder)
        entries = []
        pack_mesh = Mesh()
        for k, (pid, ptitle, cash, model, placement) in enumerate(items):
            assert 50 <= cash <= 500
            mesh = prop_object(folder, pid, model, placement, random.Random(pid))
            icon(os.path.join(ICONS, "icon_" + pid + ".png"), mesh)
            if k < 3: pack_mesh.add(mesh, lambda p, k=k: (p[0] + (k - 1) * 9, p[1], p[2]))
            entries.append({"propId": pid, "title": ptitle, "icon": "icon_" + pid, "price": cash, "ps": 0, "packId": pack_id})
        icon(os.path.join(ICONS, "icon_" + pack_id + ".png"), pack_mesh, bg=(0.35, 0.25, 0.45))
        assert 6 <= len(entries) <= 10
        packs_json.append({"packId": pack_id, "assetBundle": pack_id, "sceneryBundle": False, "title": title, "icon": "icon_" + pack_id,
                           "requiredXp": xp, "unlockPrice": price, "minContentVersion": 0, "sceneryTags": "", "props": entries})
    eye, target = PICTURE_VIEW["_stock"]
    scene_picture(os.path.join(ICONS, "_stock.png"), stock_meadow(), eye, target, (0.25, 0.47, 0.85), (0.8, 0.87, 0.95), 1000)
    sceneries = []
    for sid, cfg in SCENERIES.items():
        tris, std, shown = location(sid, random.Random(sid))
        print(sid, "location triangles:", tris)
        eye, target = PICTURE_VIEW[sid]
        scene_picture(os.path.join(ICONS, sid + ".png"), shown, eye, target, cfg["sky"], haze(cfg["sky"]), cfg["clip"])
        sceneries.append({"id": sid, "title": cfg["title"], "isAssetBundle": True, "assetBundle": "scenery_" + sid, "locationObjectId": sid,
                          "requiredXp": cfg["xp"], "unlockPrice": cfg["price"], "addedValue": cfg["added"], "standardProps": std, "extendedProps": [],
                          "relativeGroundLevel": cfg["ground_level"], "customLighting": True, "ambientLight": list(cfg["ambient"]),
                          "camClipDistance": cfg["clip"], "sky": list(cfg["sky"])})
        packs_json.append({"packId": sid, "assetBundle": "scenery_" + sid, "sceneryBundle": True, "title": cfg["title"], "icon": sid,
                           "requiredXp": cfg["xp"], "unlockPrice": cfg["price"], "minContentVersion": 0, "sceneryTags": sid, "props": []})
    dump_pretty(os.path.join(ROOT, "content", "contentDB.json"), {"propPacks": packs_json})
    dump_pretty(os.path.join(ROOT, "content", "Sceneries", "sceneries.json"), {"sceneries": sceneries})


if __name__ == "__main__":
    main()
