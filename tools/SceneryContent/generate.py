"""Writes the scenery and prop-pack bundle sources under content/BundleSources, their icons under
content/channels, the sounds, the catalogue content/contentDB.json and the scenery table
content/Sceneries/sceneries.json. Seeded, so a second run writes the same files.
Pack them afterwards: dotnet run --project tools/BundlePacker -- --all content/BundleSources content/Server/bundles --kinds content/BundleSources/game-kinds.txt
"""
import json, math, os, random, shutil, struct, zlib
from mesh import Mesh, shade, rot_y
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

def ground(size, cells, height_fn, colour_fn, rnd):
    m = Mesh(); step = size / cells; h0 = -size / 2
    H = [[height_fn(h0 + i * step, h0 + j * step) for j in range(cells + 1)] for i in range(cells + 1)]
    for i in range(cells):
        for j in range(cells):
            p = lambda a, b: (h0 + a * step, H[a][b], h0 + b * step)
            a, b, c, d = p(i, j), p(i + 1, j), p(i + 1, j + 1), p(i, j + 1)
            for tri in ((a, b, c), (a, c, d)):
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


def rock_arch(folder, sid, rnd, col, at):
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
        chunks.append({"name": name, "position": [round(v, 3) for v in c],
                       "components": mesh_parts(folder, sid + "_arch_" + name, m) + [box_collider((0, 0, 0), (3.2, 3.2, 3.0)), {"kind": "ChipAwayDebris", "mass": 2.0, "lifetime": 0}]})
    for x in (-(R + thick / 2), R + thick / 2):
        m = Mesh().prism(0, 1.2, 2.6, 2.2, 7, shade(col, 0.85), jitter=0.1, rnd=rnd)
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


def tunnel(folder, sid, rnd, col, at, ry=0):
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
    return {"name": "Tunnel", "position": list(at), "rotation": [0, ry, 0], "components": mesh_parts(folder, sid + "_tunnel", m) + [
        {"kind": "PlayerSceneryEvents", "triggerCollider": "Inside", "distanceTrigger": 10, "onlyActivateLineOfSight": False,
         "OnEnterCollider": [{"op": "PlaySound", "target": "Echo"}]}],
        "children": [
            {"name": "Inside", "components": [box_collider((0, 3, 0), (2 * R - 1, 6, L), trigger=True)]},
            {"name": "Echo", "position": [0, 3, 0], "components": [{"kind": "AudioSource", "clip": "sounds/tunnel.wav", "volume": 0.9, "playOnAwake": False}]}]}


def dynamic_group(folder, sid, rnd, model, spots, mode, before=True):
    items = []
    for i, (x, z, ry) in enumerate(spots):
        m, boxes, _ = model(random.Random(rnd.random()))
        (c, s) = boxes[0]
        name = "item%d" % i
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
                ("harbour_bollard", P.bollard, side(4, "Mid")), ("harbour_boat", P.boat, fixed((30, 0, -28), grounded=False)),
                ("harbour_crane", P.crane, side(20, "End")), ("harbour_lamp", P.pier_lamp, side(5)),
                ("harbour_anchor", P.anchor, fixed((22, 0, 12))), ("harbour_buoy", P.buoy, fixed((44, 0, -36), grounded=False))],
}


def location(sid, rnd):
    folder = os.path.join(SOURCES, "scenery_" + sid)
    cfg = SCENERIES[sid]
    land = Mesh(); deco = Mesh()
    if sid == "forest":
        g = ground(1400, 40, rolling(rim(260, 650), 2.5), lambda x, y, z: meadow(x, z) if y < 20 else (0.3, 0.45, 0.28) if y < 55 else (0.9, 0.92, 0.95), rnd)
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
                deco.prism(y, lh, r, r1, 9, shade(strata[k % 4], rnd.uniform(0.92, 1.05)), centre=(cx, 0, cz), jitter=0.06, rnd=rnd,
                           cap_col=(0.86, 0.62, 0.42), cap_bottom=False, phase=0.3 * k)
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
        for i in range(24):  # the town on the hill behind
            x = rnd.uniform(-420, 420); z = rnd.uniform(130, 260)
            y = hh(x, z) - 1
            w, h = rnd.uniform(10, 20), rnd.uniform(8, 30)
            deco.box((x, y + h / 2, z), (w, h, w), shade([(0.9, 0.86, 0.78), (0.82, 0.6, 0.45), (0.7, 0.75, 0.8)][i % 3], rnd.uniform(0.9, 1.05)), top=(0.55, 0.28, 0.2))
        lh = Mesh()
        lh.prism(0, 26, 4.2, 2.8, 10, P.WHITE); lh.prism(8, 3, 3.95, 3.75, 10, P.RED, cap_bottom=False); lh.prism(18, 3, 3.35, 3.15, 10, P.RED, cap_bottom=False)
        lh.prism(26, 3, 2.2, 2.2, 8, (1.0, 0.95, 0.6)); lh.prism(29, 2.5, 3.0, 0, 8, P.RED)
        deco.add(lh, lambda p: (p[0] + 90, p[1], p[2] - 75))
        deco.blob((90, -3, -75), 12, (0.45, 0.44, 0.42), rnd, 0.25, 0.3)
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
    arch_at = {"forest": (0, 0, 70), "canyon": (10, 0, 80), "harbour": (-10, 0, 60)}[sid]
    tunnel_at = {"forest": (0, 0, -60), "canyon": (-20, 0, -70), "harbour": (30, 0, 10)}[sid]
    children.append(rock_arch(folder, sid, rnd, arch_col, arch_at))
    children.append(tunnel(folder, sid, rnd, tun_col, tunnel_at, 0 if sid != "harbour" else 90))
    dyn_model = {"forest": lambda r: P.oak(r, 7), "canyon": P.mesa, "harbour": P.crates}[sid]
    children.append(dynamic_group(folder, sid, rnd, dyn_model, [(-30, 20, 0), (-40, -20, 45), (-55, 5, 90)], "KeepAll"))
    alt_model = {"forest": P.cabin, "canyon": P.water_tower, "harbour": P.crane}[sid]
    children.append(dynamic_group(folder, sid, rnd, alt_model, [(25, -30, 0), (45, -45, 30), (60, -20, 60)], "KeepFirst", before=False))
    dump(os.path.join(folder, "objects", sid + ".json"), {"name": sid, "components": [], "children": children})
    wav(os.path.join(folder, "sounds", "blast.wav"), 1.4, boom())
    wav(os.path.join(folder, "sounds", "tunnel.wav"), 1.6, whoosh())
    write_material(folder)
    std = []
    for pid, model, placement in STANDARD[sid]:
        prop_object(folder, pid, model, placement, random.Random(pid))
        std.append(pid)
    return land.count() + deco.count(), std


# ---------------------------------------------------------------- icons (a tiny flat-shaded rasteriser)

def icon(path, mesh, bg=(0.2, 0.3, 0.45), size=128):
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
    raw = b""
    for y in range(size):
        t = y / size
        row = bytes([0])
        for x in range(size):
            c = px[y][x] or tuple(bg[i] * (1.15 - 0.4 * t) for i in range(3))
            row += bytes(int(max(0, min(1, ch)) * 255) for ch in c) + b"\xff"
        raw += row
    def chunk(tag, data): return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xffffffff)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f: f.write(png)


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
    sceneries = []
    for sid, cfg in SCENERIES.items():
        tris, std = location(sid, random.Random(sid))
        print(sid, "location triangles:", tris)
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
