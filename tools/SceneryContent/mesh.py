"""Low-poly mesh building: flat-shaded parts with vertex colours, written in the bundle's mesh JSON."""
import math, random


def v_add(a, b): return (a[0] + b[0], a[1] + b[1], a[2] + b[2])
def v_sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def v_mul(a, s): return (a[0] * s, a[1] * s, a[2] * s)
def v_dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def v_cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])
def v_norm(a):
    l = math.sqrt(v_dot(a, a)) or 1.0
    return (a[0] / l, a[1] / l, a[2] / l)


def rot_y(p, deg):
    r = math.radians(deg); c, s = math.cos(r), math.sin(r)
    return (p[0] * c + p[2] * s, p[1], -p[0] * s + p[2] * c)


def rot_x(p, deg):
    r = math.radians(deg); c, s = math.cos(r), math.sin(r)
    return (p[0], p[1] * c - p[2] * s, p[1] * s + p[2] * c)


def rot_z(p, deg):
    r = math.radians(deg); c, s = math.cos(r), math.sin(r)
    return (p[0] * c - p[1] * s, p[0] * s + p[1] * c, p[2])


def _swapped(col):
    """A triangle's colour after its last two corners swap places."""
    return (col[0], col[2], col[1]) if isinstance(col[0], tuple) else col


def mean_colour(col):
    return tuple(sum(k[i] for k in col) / 3 for i in range(3)) if isinstance(col[0], tuple) else col


def shade(col, k):
    return tuple(max(0.0, min(1.0, c * k)) for c in col)


class Mesh:
    def __init__(self):
        self.tris = []  # (a, b, c, colour)

    def tri(self, a, b, c, col, outward=None):
        """A triangle; with outward given, wound so that its normal points away from that point."""
        if outward is not None:
            n = v_cross(v_sub(b, a), v_sub(c, a))
            centre = v_mul(v_add(v_add(a, b), c), 1 / 3)
            if v_dot(n, v_sub(centre, outward)) < 0:
                b, c, col = c, b, _swapped(col)
        self.tris.append((a, b, c, col))

    def tri_up(self, a, b, c, col):
        n = v_cross(v_sub(b, a), v_sub(c, a))
        if n[1] < 0: b, c, col = c, b, _swapped(col)
        self.tris.append((a, b, c, col))

    def add(self, other, f=lambda p: p):
        for a, b, c, col in other.tris:
            self.tris.append((f(a), f(b), f(c), col))

    def transformed(self, f):
        m = Mesh(); m.add(self, f); return m

    def box(self, centre, size, col, top=None, ry=0.0):
        cx, cy, cz = centre; hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        P = lambda x, y, z: v_add(rot_y((x, y, z), ry), centre)
        c = [P(sx * hx, sy * hy, sz * hz) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]
        faces = [(0, 1, 3, 2), (4, 6, 7, 5), (0, 4, 5, 1), (2, 3, 7, 6), (0, 2, 6, 4), (1, 5, 7, 3)]
        for i, f in enumerate(faces):
            colour = top if (top is not None and i == 3) else col
            a, b, cc, d = (c[j] for j in f)
            self.tri(a, b, cc, colour, centre); self.tri(a, cc, d, colour, centre)
        return self

    def prism(self, base_y, height, r0, r1, sides, col, centre=(0, 0, 0), cap_col=None, jitter=0.0, rnd=None, phase=0.0, cap_bottom=True):
        """A cylinder, cone or frustum standing on base_y (r1 = 0 is a cone)."""
        cx, _, cz = centre
        ring0, ring1 = [], []
        for i in range(sides):
            a = 2 * math.pi * (i + phase) / sides
            j0 = 1 + (rnd.uniform(-jitter, jitter) if rnd else 0)
            j1 = 1 + (rnd.uniform(-jitter, jitter) if rnd else 0)
            ring0.append((cx + math.cos(a) * r0 * j0, base_y, cz + math.sin(a) * r0 * j0))
            ring1.append((cx + math.cos(a) * r1 * j1, base_y + height, cz + math.sin(a) * r1 * j1))
        mid = (cx, base_y + height / 2, cz)
        top = (cx, base_y + height, cz); bot = (cx, base_y, cz)
        for i in range(sides):
            j = (i + 1) % sides
            self.tri(ring0[i], ring0[j], ring1[j], col, mid)
            if r1 > 0: self.tri(ring0[i], ring1[j], ring1[i], col, mid)
            if r1 > 0: self.tri(ring1[i], ring1[j], top, cap_col or col, mid)
            if cap_bottom: self.tri(ring0[i], ring0[j], bot, col, mid)
        return self

    def blob(self, centre, radius, col, rnd, rough=0.15, squash=1.0, detail=1):
        """A rough ball (rock, tree crown): an icosahedron, split once with detail 1, its points jittered."""
        t = (1 + math.sqrt(5)) / 2
        verts = [v_norm(p) for p in [(-1, t, 0), (1, t, 0), (-1, -t, 0), (1, -t, 0), (0, -1, t), (0, 1, t), (0, -1, -t), (0, 1, -t), (t, 0, -1), (t, 0, 1), (-t, 0, -1), (-t, 0, 1)]]
        faces = [(0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
                 (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1)]
        for _ in range(detail):
            cache = {}
            def mid(a, b):
                k = (min(a, b), max(a, b))
                if k not in cache:
                    verts.append(v_norm(v_mul(v_add(verts[a], verts[b]), 0.5))); cache[k] = len(verts) - 1
                return cache[k]
            nf = []
            for a, b, c in faces:
                ab, bc, ca = mid(a, b), mid(b, c), mid(c, a)
                nf += [(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]
            faces = nf
        pts = [v_add(centre, (p[0] * radius * (1 + rnd.uniform(-rough, rough)), p[1] * radius * squash * (1 + rnd.uniform(-rough, rough)), p[2] * radius * (1 + rnd.uniform(-rough, rough)))) for p in verts]
        for a, b, c in faces:
            k = 0.92 + rnd.uniform(0, 0.16)
            self.tri(pts[a], pts[b], pts[c], shade(col, k), centre)
        return self

    def count(self): return len(self.tris)

    def bounds(self):
        xs = [p[0] for t in self.tris for p in t[:3]]; ys = [p[1] for t in self.tris for p in t[:3]]; zs = [p[2] for t in self.tris for p in t[:3]]
        return (min(xs), min(ys), min(zs)), (max(xs), max(ys), max(zs))

    def to_json(self):
        v, n, c, t = [], [], [], []
        for a, b, cc, col in self.tris:
            nn = v_norm(v_cross(v_sub(b, a), v_sub(cc, a)))
            # A colour, or one colour per corner for a surface whose tint blends across it (the ground).
            cols = col if isinstance(col[0], tuple) else (col, col, col)
            for p, k in zip((a, b, cc), cols):
                t.append(len(v) // 3)
                v += [round(p[0], 3), round(p[1], 3), round(p[2], 3)]
                n += [round(nn[0], 3), round(nn[1], 3), round(nn[2], 3)]
                c += [round(k[0], 3), round(k[1], 3), round(k[2], 3)]
        return {"vertices": v, "normals": n, "colors": c, "triangles": t}
