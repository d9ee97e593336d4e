"""The prop models: each a function answering (mesh, collider boxes [(centre, size)], inspection (distance, height))."""
import math, random
from mesh import Mesh, shade, rot_y

GREEN = (0.25, 0.55, 0.22); DARK_GREEN = (0.16, 0.40, 0.18); BARK = (0.42, 0.28, 0.16); ROCK = (0.55, 0.54, 0.52)
SAND = (0.86, 0.62, 0.38); RED_ROCK = (0.72, 0.36, 0.20); WHITE = (0.93, 0.93, 0.9); RED = (0.85, 0.18, 0.15)
YELLOW = (0.95, 0.78, 0.2); BLUE = (0.2, 0.4, 0.8); STEEL = (0.5, 0.52, 0.56); WOOD = (0.6, 0.42, 0.24); CONCRETE = (0.68, 0.67, 0.64)


def pine(rnd, h=7.0):
    m = Mesh()
    m.prism(0, h * 0.25, 0.25, 0.2, 6, BARK)
    for i, (y, r) in enumerate([(0.2, 1.0), (0.45, 0.78), (0.68, 0.55)]):
        m.prism(h * y, h * 0.38, h * 0.26 * r, 0, 8, shade(DARK_GREEN, 0.95 + 0.1 * i), phase=i * 0.3)
    return m, [((0, h / 2, 0), (1.2, h, 1.2))], (12, 5)


def far_pine(rnd, h=12.0):
    """A cheaper pine for the woods around a location."""
    m = Mesh()
    m.prism(0, h * 0.22, 0.3, 0.25, 4, BARK, cap_bottom=False)
    col = shade(DARK_GREEN, rnd.uniform(0.8, 1.15))
    m.prism(h * 0.15, h * 0.5, h * 0.24, 0, 6, col, cap_bottom=False)
    m.prism(h * 0.45, h * 0.55, h * 0.17, 0, 6, shade(col, 1.08), phase=0.5, cap_bottom=False)
    return m, [((0, h / 2, 0), (1.2, h, 1.2))], (12, 5)


def oak(rnd, h=6.0):
    m = Mesh()
    m.prism(0, h * 0.5, 0.35, 0.28, 6, BARK)
    m.blob((0, h * 0.68, 0), h * 0.33, GREEN, rnd, 0.18, 0.85)
    m.blob((h * 0.18, h * 0.55, 0.3), h * 0.2, shade(GREEN, 1.1), rnd, 0.2, 0.8, detail=0)
    return m, [((0, h / 2, 0), (h * 0.6, h, h * 0.6))], (12, 5)


def birch(rnd, h=7.0):
    m = Mesh()
    m.prism(0, h * 0.7, 0.18, 0.12, 6, (0.9, 0.88, 0.82))
    m.blob((0, h * 0.75, 0), h * 0.22, (0.55, 0.72, 0.25), rnd, 0.2, 1.3)
    return m, [((0, h / 2, 0), (1.5, h, 1.5))], (12, 5)


def bush(rnd):
    m = Mesh()
    for dx, dz, r in [(0, 0, 0.9), (0.7, 0.3, 0.6), (-0.6, -0.2, 0.65)]:
        m.blob((dx, r * 0.7, dz), r, shade(GREEN, 1.05), rnd, 0.2, 0.8, detail=0)
    return m, [((0, 0.7, 0), (2.6, 1.4, 2))], (6, 3)


def rock(rnd, r=1.6, col=ROCK):
    m = Mesh()
    m.blob((0, r * 0.45, 0), r, col, rnd, 0.25, 0.65)
    m.blob((r * 0.9, r * 0.2, 0.4), r * 0.45, shade(col, 0.9), rnd, 0.25, 0.7, detail=0)
    return m, [((0.2, r * 0.45, 0), (r * 2.6, r * 1.3, r * 2.0))], (8, 4)


def flowers(rnd):
    m = Mesh()
    m.prism(0, 0.25, 2.2, 2.2, 10, (0.4, 0.28, 0.18))
    cols = [RED, YELLOW, (0.9, 0.5, 0.8), WHITE, (0.6, 0.3, 0.85)]
    for i in range(16):
        a = rnd.uniform(0, 6.28); d = rnd.uniform(0.2, 1.9)
        x, z = math.cos(a) * d, math.sin(a) * d
        m.prism(0.25, 0.3, 0.05, 0.05, 3, GREEN, centre=(x, 0, z), cap_bottom=False)
        m.prism(0.55, 0.12, 0.18, 0.0, 4, cols[i % len(cols)], centre=(x, 0, z))
    return m, [((0, 0.4, 0), (4.4, 0.8, 4.4))], (8, 5)


def pond(rnd):
    m = Mesh()
    m.prism(0, 0.08, 4.5, 4.5, 14, (0.25, 0.5, 0.75), jitter=0.1, rnd=rnd)
    for i in range(10):
        a = i * 0.63
        m.blob((math.cos(a) * 4.6, 0.15, math.sin(a) * 4.6), rnd.uniform(0.4, 0.7), ROCK, rnd, 0.3, 0.6, detail=0)
    m.prism(0.08, 0.05, 0.6, 0.6, 6, (0.3, 0.65, 0.3), centre=(1.5, 0, 1))
    return m, [((0, 0.3, 0), (10, 0.6, 10))], (14, 8)


def log(rnd):
    m = Mesh()
    trunk = Mesh().prism(-2.5, 5, 0.5, 0.45, 7, BARK, cap_col=(0.75, 0.6, 0.4))
    m.add(trunk, lambda p: (p[0], p[2] + 0.5, p[1]))  # lay it down
    m.add(Mesh().blob((1.2, 0.6, 0.3), 0.3, GREEN, rnd, 0.2, 0.7, detail=0))
    return m, [((0, 0.5, 0), (1.2, 1.0, 5.2))], (9, 4)


def leaf_arch(rnd):
    """A hoop of leaves that the track runs through."""
    m = Mesh(); R = 5.0; n = 16
    for i in range(n):
        a = 2 * math.pi * i / n
        m.blob((math.cos(a) * R, math.sin(a) * R, 0), 0.9, shade(GREEN, 0.9 + 0.2 * (i % 2)), rnd, 0.25, 1.0, detail=0)
    for i in range(4):
        a = 2 * math.pi * (i + 0.5) / 4
        m.blob((math.cos(a) * R, math.sin(a) * R, 0.5), 0.45, RED if i % 2 else YELLOW, rnd, 0.1, 1.0, detail=0)
    return m, [((0, 5.5, 0), (1, 1, 1)), ((0, -5.5, 0), (1, 1, 1))], (16, 4)


def tent(rnd):
    m = Mesh(); n = 12; R = 5; H = 3
    for i in range(n):
        a0 = 2 * math.pi * i / n; a1 = 2 * math.pi * (i + 1) / n
        col = RED if i % 2 == 0 else WHITE
        p0 = (math.cos(a0) * R, 0, math.sin(a0) * R); p1 = (math.cos(a1) * R, 0, math.sin(a1) * R)
        q0 = (p0[0], H, p0[2]); q1 = (p1[0], H, p1[2])
        m.tri(p0, p1, q1, col, (0, H / 2, 0)); m.tri(p0, q1, q0, col, (0, H / 2, 0))
        m.tri(q0, q1, (0, H + 3.5, 0), col, (0, H, 0))
    m.prism(H + 3.5, 1.4, 0.05, 0.05, 4, STEEL)
    m.tri((0, H + 4.9, 0), (0, H + 4.3, 0), (1.2, H + 4.6, 0), YELLOW, (0, H + 4.6, -1))
    m.tri((0, H + 4.9, 0), (1.2, H + 4.6, 0), (0, H + 4.3, 0), YELLOW, (0, H + 4.6, 1))
    return m, [((0, 3.2, 0), (10, 6.4, 10))], (20, 8)


def balloons(rnd):
    m = Mesh()
    m.box((0, 0.5, 0), (1.4, 1.0, 1.0), WOOD, top=(0.5, 0.33, 0.2))
    for i, col in enumerate([RED, YELLOW, BLUE, (0.3, 0.8, 0.4), (0.9, 0.4, 0.8)]):
        a = i * 1.25; x, z = math.cos(a) * 0.6, math.sin(a) * 0.6; y = 2.6 + (i % 3) * 0.4
        m.prism(1.0, y - 1.2, 0.02, 0.02, 3, WHITE, centre=(x * 0.5, 0, z * 0.5), cap_bottom=False)
        m.blob((x, y, z), 0.38, col, rnd, 0.03, 1.2, detail=0)
    return m, [((0, 1.7, 0), (2.2, 3.4, 2.2))], (7, 3)


def carousel(rnd):
    m = Mesh()
    m.prism(0, 0.4, 4.0, 4.0, 12, (0.9, 0.85, 0.7))
    m.prism(0.4, 3.2, 0.4, 0.4, 8, YELLOW)
    m.prism(3.6, 0.5, 4.2, 4.2, 12, RED)
    m.prism(4.1, 1.8, 4.2, 0.0, 12, WHITE)
    for i in range(6):
        a = i * math.pi / 3; x, z = math.cos(a) * 3, math.sin(a) * 3
        m.prism(0.4, 3.2, 0.06, 0.06, 4, (0.85, 0.75, 0.3), centre=(x, 0, z))
        m.box((x, 1.5, z), (0.3, 0.6, 1.1), WHITE if i % 2 else (0.55, 0.35, 0.2), ry=-math.degrees(a))
    return m, [((0, 3, 0), (8.4, 6, 8.4))], (16, 7)


def booth(rnd):
    m = Mesh()
    m.box((0, 1.2, 0), (2.4, 2.4, 2.0), (0.25, 0.45, 0.75), top=WHITE)
    m.box((0, 1.4, -1.01), (1.5, 0.9, 0.02), (0.15, 0.15, 0.2))
    for i in range(4):
        m.box((-0.9 + i * 0.6, 2.6, -0.3), (0.6, 0.12, 2.8), RED if i % 2 == 0 else WHITE)
    m.box((0, 3.0, 0), (0.8, 0.5, 0.1), YELLOW)
    return m, [((0, 1.5, 0), (2.6, 3.2, 2.8))], (7, 3)


def flags(rnd):
    """Bunting on two poles, strung across the track."""
    m = Mesh(); W = 6.0
    for x in (-W, W):
        m.prism(-6, 12, 0.12, 0.1, 5, STEEL, centre=(x, 0, 0))
    cols = [RED, YELLOW, BLUE, (0.3, 0.75, 0.35), WHITE]
    for i in range(10):
        x0 = -W + i * (2 * W / 10); x1 = x0 + 2 * W / 10
        sag = lambda x: 5.5 - 0.9 * (1 - (x / W) ** 2)
        m.tri((x0, sag(x0), 0), (x1, sag(x1), 0), ((x0 + x1) / 2, sag((x0 + x1) / 2) - 0.8, 0), cols[i % 5], (0, 5, -1))
        m.tri((x0, sag(x0), 0), ((x0 + x1) / 2, sag((x0 + x1) / 2) - 0.8, 0), (x1, sag(x1), 0), cols[i % 5], (0, 5, 1))
    return m, [((-W, 0, 0), (0.4, 12, 0.4)), ((W, 0, 0), (0.4, 12, 0.4))], (14, 4)


def lamp(rnd, col=(0.2, 0.25, 0.22), light=(1.0, 0.9, 0.55)):
    m = Mesh()
    m.prism(0, 0.3, 0.3, 0.25, 6, col)
    m.prism(0.3, 3.6, 0.09, 0.07, 6, col)
    m.box((0, 3.9, 0), (0.45, 0.5, 0.45), light)
    m.prism(4.15, 0.35, 0.4, 0.0, 4, col, phase=0.5)
    return m, [((0, 2.2, 0), (0.6, 4.4, 0.6))], (6, 3)


def wheel(rnd):
    m = Mesh(); R = 6.5; C = 7.4
    for x in (-0.8, 0.8):
        for s in (-1, 1):
            a = Mesh().prism(0, C / math.cos(0.35), 0.12, 0.12, 4, STEEL)
            m.add(a, lambda p, s=s, x=x: (p[0] * 1 + x, p[1] * math.cos(0.35 * s) - 0, p[2] + p[1] * math.sin(0.35 * s)))
    n = 10
    for i in range(n):
        a = 2 * math.pi * i / n; b = 2 * math.pi * (i + 1) / n
        p = (0, C + math.sin(a) * R, math.cos(a) * R); q = (0, C + math.sin(b) * R, math.cos(b) * R)
        mid = ((p[1] + q[1]) / 2, (p[2] + q[2]) / 2)
        seg = math.hypot(q[1] - p[1], q[2] - p[2])
        ang = math.degrees(math.atan2(q[1] - p[1], q[2] - p[2]))
        rim = Mesh().box((0, 0, 0), (0.3, 0.3, seg + 0.2), WHITE)
        m.add(rim, lambda v, ang=ang, mid=mid: (v[0], mid[0] + v[2] * math.sin(math.radians(ang)) + v[1] * math.cos(math.radians(ang)), mid[1] + v[2] * math.cos(math.radians(ang)) - v[1] * math.sin(math.radians(ang))))
        spoke = Mesh().box((0, 0, 0), (0.12, 0.12, R), shade(WHITE, 0.85))
        m.add(spoke, lambda v, a=a: (v[0], C + (v[2] + R / 2) * math.sin(a), (v[2] + R / 2) * math.cos(a)))
        m.box((0, p[1] - 0.6, p[2]), (1.2, 0.9, 0.9), [RED, YELLOW, BLUE][i % 3])
    m.box((0, 0.2, 0), (3, 0.4, 8), CONCRETE)
    return m, [((0, 7, 0), (3, 14, 14))], (22, 8)


def popcorn(rnd):
    m = Mesh()
    m.box((0, 0.8, 0), (1.6, 0.8, 1.0), RED, top=WHITE)
    m.box((0, 1.7, 0), (1.2, 1.0, 0.8), (0.95, 0.95, 0.85))
    m.box((0, 1.7, 0), (1.0, 0.6, 0.82), YELLOW)
    m.prism(2.2, 0.5, 0.9, 0.0, 4, RED, phase=0.5)
    for x in (-0.6, 0.6):
        m.prism(0.0, 0.4, 0.3, 0.3, 8, (0.2, 0.2, 0.2), centre=(x, 0.3, 0.55))
    return m, [((0, 1.3, 0), (1.8, 2.7, 1.4))], (6, 3)


def tower(rnd):
    m = Mesh(); H = 24
    m.box((0, H / 2, 0), (8, H, 8), (0.55, 0.62, 0.72), top=CONCRETE)
    for i in range(7):
        y = 2 + i * 3.2
        for face in range(4):
            off = rot_y((0, 0, 4.03), face * 90)
            size = (7, 1.3, 0.06) if face % 2 == 0 else (0.06, 1.3, 7)
            m.box((off[0], y + 1.2, off[2]), size, (0.25, 0.38, 0.6))
    m.box((0, H + 0.8, 0), (3, 1.6, 3), STEEL)
    return m, [((0, H / 2, 0), (8.2, H + 1.6, 8.2))], (34, 14)


def house(rnd):
    m = Mesh()
    m.box((0, 2.5, 0), (6, 5, 5), (0.85, 0.72, 0.55))
    m.tri((-3.2, 5, -2.7), (3.2, 5, -2.7), (0, 7.5, -2.7), (0.85, 0.72, 0.55), (0, 6, 0))
    m.tri((-3.2, 5, 2.7), (3.2, 5, 2.7), (0, 7.5, 2.7), (0.85, 0.72, 0.55), (0, 6, 0))
    roof = (0.65, 0.25, 0.18)
    m.tri((-3.3, 4.9, -2.8), (0, 7.6, -2.8), (0, 7.6, 2.8), roof, (0, 5, 0)); m.tri((-3.3, 4.9, -2.8), (0, 7.6, 2.8), (-3.3, 4.9, 2.8), roof, (0, 5, 0))
    m.tri((3.3, 4.9, -2.8), (0, 7.6, 2.8), (0, 7.6, -2.8), roof, (0, 5, 0)); m.tri((3.3, 4.9, -2.8), (3.3, 4.9, 2.8), (0, 7.6, 2.8), roof, (0, 5, 0))
    for x in (-1.8, 1.8):
        for y in (1.6, 3.6):
            m.box((x, y, -2.52), (1.0, 1.0, 0.06), (0.3, 0.45, 0.65))
    m.box((0, 1.0, -2.52), (1.0, 2.0, 0.06), (0.45, 0.25, 0.15))
    m.box((1.8, 6.6, 0.8), (0.6, 1.6, 0.6), (0.6, 0.35, 0.3))
    return m, [((0, 3.8, 0), (6.6, 7.6, 5.6))], (16, 7)


def tram(rnd):
    m = Mesh()
    m.box((0, 0.1, 0), (6, 0.2, 2.4), CONCRETE)
    for x in (-2.6, 2.6):
        m.prism(0.2, 2.6, 0.08, 0.08, 5, STEEL, centre=(x, 0, 0.9))
    m.box((0, 2.9, 0.2), (6.2, 0.15, 2.6), (0.2, 0.55, 0.45))
    m.box((0, 1.6, 1.05), (5, 2.2, 0.05), (0.6, 0.75, 0.85))
    m.box((-1.5, 0.7, 0.3), (2.5, 0.1, 0.6), WOOD)
    m.box((2.0, 2.2, -0.5), (0.8, 0.5, 0.1), YELLOW)
    return m, [((0, 1.5, 0.1), (6.2, 3.0, 2.6))], (9, 4)


def bench(rnd):
    m = Mesh()
    for x in (-0.8, 0.8):
        m.box((x, 0.22, 0), (0.08, 0.44, 0.5), (0.2, 0.2, 0.22))
    for i in range(3):
        m.box((0, 0.46, -0.18 + i * 0.18), (2.0, 0.05, 0.14), WOOD)
    for i in range(2):
        m.box((0, 0.65 + i * 0.2, 0.28), (2.0, 0.12, 0.04), WOOD)
    return m, [((0, 0.45, 0), (2.1, 0.9, 0.7))], (4, 2)


def streetlight(rnd):
    m = Mesh(); col = (0.3, 0.32, 0.35)
    m.prism(0, 6, 0.12, 0.08, 6, col)
    m.box((0.9, 6.0, 0), (1.9, 0.1, 0.12), col)
    m.box((1.7, 5.85, 0), (0.7, 0.15, 0.35), (1.0, 0.95, 0.7))
    return m, [((0.4, 3.1, 0), (1.2, 6.2, 0.5))], (9, 4)


def kiosk(rnd):
    m = Mesh()
    m.prism(0, 2.4, 1.4, 1.4, 8, (0.2, 0.45, 0.3))
    m.prism(0.8, 1.0, 1.42, 1.42, 8, (0.9, 0.85, 0.6), cap_bottom=False)
    m.prism(2.4, 0.9, 1.8, 0.2, 8, (0.15, 0.35, 0.22))
    m.blob((0, 3.5, 0), 0.25, YELLOW, rnd, 0.0, 1.0, detail=0)
    return m, [((0, 1.7, 0), (3.6, 3.6, 3.6))], (8, 3)


def sign_gantry(rnd):
    """A sign bridge over the track."""
    m = Mesh(); W = 6
    for x in (-W, W):
        m.box((x, -2, 0), (0.35, 12, 0.35), STEEL)
    m.box((0, 4.2, 0), (2 * W + 0.4, 0.4, 0.4), STEEL)
    m.box((0, 3.2, -0.25), (5, 1.6, 0.1), (0.1, 0.45, 0.25))
    m.box((0, 3.2, -0.31), (4.2, 0.3, 0.02), WHITE)
    return m, [((-W, 0, 0), (0.5, 8, 0.5)), ((W, 0, 0), (0.5, 8, 0.5))], (14, 4)


def cactus(rnd, h=4.0):
    m = Mesh(); col = (0.3, 0.55, 0.3)
    m.prism(0, h, 0.35, 0.3, 7, col)
    m.prism(h * 0.35, h * 0.12, 0.2, 0.2, 5, col, centre=(0.5, 0, 0))
    m.prism(h * 0.42, h * 0.3, 0.18, 0.15, 5, col, centre=(0.7, 0, 0))
    m.prism(h * 0.5, h * 0.25, 0.17, 0.14, 5, col, centre=(-0.6, 0, 0))
    m.box((0.3, h * 0.41, 0), (0.6, 0.3, 0.3), col)
    m.box((-0.35, h * 0.53, 0), (0.5, 0.25, 0.28), col)
    return m, [((0, h / 2, 0), (1.8, h, 0.8))], (8, 4)


def mesa(rnd):
    m = Mesh()
    m.prism(0, 6, 5.5, 4.5, 9, RED_ROCK, jitter=0.12, rnd=rnd, cap_col=(0.8, 0.55, 0.35))
    m.prism(6, 2, 3.5, 3.0, 7, shade(RED_ROCK, 1.1), jitter=0.1, rnd=rnd, cap_col=(0.85, 0.6, 0.4))
    return m, [((0, 4, 0), (11, 8, 11))], (20, 9)


def wagon_wheel(rnd):
    m = Mesh()
    ring = Mesh()
    for i in range(10):
        a = 2 * math.pi * i / 10; b = 2 * math.pi * (i + 1) / 10
        ring.box(((math.cos(a) + math.cos(b)) * 0.45, (math.sin(a) + math.sin(b)) * 0.45, 0), (0.58, 0.1, 0.1), WOOD)
    for i in range(5):
        a = i * math.pi / 5
        ring.box((0, 0, 0), (1.8, 0.06, 0.06), shade(WOOD, 0.9))
        ring.tris[-12:] = [tuple(list(map(lambda p, a=a: (p[0] * math.cos(a) - p[1] * math.sin(a), p[0] * math.sin(a) + p[1] * math.cos(a), p[2]), t[:3])) + [t[3]]) for t in ring.tris[-12:]]
    m.add(ring, lambda p: (p[0], p[1] + 0.9, p[2]))
    return m, [((0, 0.9, 0), (2, 1.8, 0.3))], (5, 2)


def water_tower(rnd):
    m = Mesh()
    for x, z in [(-1.2, -1.2), (1.2, -1.2), (-1.2, 1.2), (1.2, 1.2)]:
        m.prism(0, 5, 0.12, 0.12, 4, WOOD, centre=(x, 0, z))
    m.prism(5, 2.6, 1.9, 1.9, 10, (0.55, 0.38, 0.22), cap_col=WOOD)
    m.prism(7.6, 0.8, 2.1, 0.0, 10, (0.4, 0.3, 0.2))
    return m, [((0, 4.2, 0), (4.2, 8.4, 4.2))], (12, 5)


def signpost(rnd):
    m = Mesh()
    m.prism(0, 2.5, 0.1, 0.1, 5, WOOD)
    m.box((0.5, 2.1, 0), (1.4, 0.35, 0.06), (0.75, 0.55, 0.3))
    m.box((-0.4, 1.6, 0), (1.2, 0.3, 0.06), (0.7, 0.5, 0.28), ry=25)
    return m, [((0, 1.3, 0), (2, 2.6, 0.6))], (4, 2)


def crates(rnd):
    m = Mesh()
    for (x, y, z, ry) in [(0, 0.5, 0, 0), (1.05, 0.5, 0.1, 8), (0.4, 1.5, 0.05, -12), (-0.9, 0.5, 0.6, 20)]:
        m.box((x, y, z), (1, 1, 1), (0.7, 0.5, 0.28), top=(0.78, 0.58, 0.34), ry=ry)
    return m, [((0.1, 1, 0.2), (3.2, 2, 2))], (6, 3)


def barrel(rnd):
    m = Mesh()
    m.prism(0, 1.2, 0.42, 0.42, 9, (0.25, 0.4, 0.65), cap_col=(0.3, 0.45, 0.7))
    m.prism(0.3, 0.08, 0.44, 0.44, 9, STEEL, cap_bottom=False)
    m.prism(0.85, 0.08, 0.44, 0.44, 9, STEEL, cap_bottom=False)
    return m, [((0, 0.6, 0), (0.9, 1.2, 0.9))], (4, 2)


def bollard(rnd):
    m = Mesh()
    m.prism(0, 0.6, 0.3, 0.25, 8, (0.15, 0.15, 0.17))
    m.prism(0.6, 0.2, 0.4, 0.35, 8, (0.15, 0.15, 0.17))
    m.prism(0.15, 0.1, 0.32, 0.32, 8, YELLOW, cap_bottom=False)
    return m, [((0, 0.4, 0), (0.8, 0.8, 0.8))], (3, 2)


def boat(rnd, col=RED):
    m = Mesh(); L, W = 7, 2.4
    pts = [(-L / 2, 0.2, 0), (-L / 2 + 1.2, 0.2, -W / 2), (L / 2 - 1, 0.2, -W / 2), (L / 2, 0.2, 0), (L / 2 - 1, 0.2, W / 2), (-L / 2 + 1.2, 0.2, W / 2)]
    top = [(p[0] * 1.05, 1.3, p[2] * 1.1) for p in pts]
    c = (0, 0.7, 0)
    for i in range(6):
        j = (i + 1) % 6
        m.tri(pts[i], pts[j], top[j], col, c); m.tri(pts[i], top[j], top[i], col, c)
        m.tri(top[i], top[j], (0, 1.3, 0), (0.75, 0.6, 0.4), (0, 0, 0))
        m.tri(pts[i], pts[j], (0, 0.2, 0), shade(col, 0.6), (0, 1, 0))
    m.box((0.8, 2.0, 0), (2.2, 1.4, 1.6), WHITE, top=(0.3, 0.3, 0.35))
    m.prism(2.7, 1.5, 0.07, 0.07, 4, STEEL, centre=(0.8, 0, 0))
    return m, [((0, 1.2, 0), (7.4, 2.4, 2.8))], (12, 5)


def crane(rnd):
    m = Mesh()
    m.box((0, 0.3, 0), (4, 0.6, 4), (0.3, 0.3, 0.32))
    m.box((0, 7, 0), (1.0, 13, 1.0), YELLOW)
    m.box((3, 13.8, 0), (10, 0.8, 0.8), YELLOW)
    m.box((-2.5, 13.2, 0), (2, 1.6, 1.4), (0.35, 0.35, 0.38))
    m.box((0, 14.6, 0), (1.6, 1.6, 1.6), (0.85, 0.85, 0.8))
    m.prism(9.5, 4.0, 0.04, 0.04, 3, (0.15, 0.15, 0.15), centre=(7.5, 0, 0))
    m.box((7.5, 9.3, 0), (0.6, 0.4, 0.6), RED)
    return m, [((0, 7.5, 0), (4, 15, 4))], (24, 10)


def anchor(rnd):
    m = Mesh(); col = (0.2, 0.22, 0.25)
    m.box((0, 1.3, 0), (0.25, 2.4, 0.25), col)
    m.box((0, 2.2, 0), (1.2, 0.2, 0.25), col)
    m.prism(2.5, 0.1, 0.3, 0.3, 8, col)
    m.box((-0.55, 0.35, 0), (1.0, 0.22, 0.25), col, ry=0)
    m.box((0.55, 0.35, 0), (1.0, 0.22, 0.25), col)
    m.box((-1.0, 0.6, 0), (0.22, 0.6, 0.25), col); m.box((1.0, 0.6, 0), (0.22, 0.6, 0.25), col)
    return m, [((0, 1.3, 0), (2.4, 2.8, 0.5))], (5, 2)


def buoy(rnd):
    m = Mesh()
    m.prism(0, 0.8, 0.8, 0.6, 8, RED)
    m.prism(0.8, 0.5, 0.6, 0.55, 8, WHITE, cap_bottom=False)
    m.prism(1.3, 1.2, 0.25, 0.05, 6, RED)
    m.blob((0, 2.6, 0), 0.18, YELLOW, rnd, 0, 1, detail=0)
    return m, [((0, 1.4, 0), (1.6, 2.8, 1.6))], (5, 3)


def stump(rnd):
    m = Mesh()
    m.prism(0, 0.7, 0.6, 0.5, 8, BARK, cap_col=(0.78, 0.62, 0.42))
    m.blob((0.8, 0.2, 0.3), 0.25, (0.85, 0.2, 0.15), rnd, 0.05, 0.6, detail=0)
    return m, [((0, 0.35, 0), (1.4, 0.7, 1.4))], (4, 2)


def mushrooms(rnd):
    m = Mesh()
    for (x, z, s) in [(0, 0, 1.0), (0.7, 0.3, 0.7), (-0.5, 0.5, 0.6), (0.2, -0.6, 0.5)]:
        m.prism(0, 0.6 * s, 0.1 * s, 0.08 * s, 5, WHITE, centre=(x, 0, z))
        m.prism(0.55 * s, 0.35 * s, 0.45 * s, 0.0, 8, RED, centre=(x, 0, z))
    return m, [((0, 0.4, 0), (1.8, 0.8, 1.6))], (4, 2)


def cabin(rnd):
    m = Mesh()
    for i in range(6):
        m.box((0, 0.25 + i * 0.5, 0), (5, 0.5, 4), shade((0.55, 0.36, 0.2), 0.92 + 0.08 * (i % 2)))
    roof = (0.3, 0.3, 0.32)
    m.tri((-2.8, 3, -2.3), (0, 5, -2.3), (0, 5, 2.3), roof, (0, 3, 0)); m.tri((-2.8, 3, -2.3), (0, 5, 2.3), (-2.8, 3, 2.3), roof, (0, 3, 0))
    m.tri((2.8, 3, -2.3), (0, 5, 2.3), (0, 5, -2.3), roof, (0, 3, 0)); m.tri((2.8, 3, -2.3), (2.8, 3, 2.3), (0, 5, 2.3), roof, (0, 3, 0))
    m.tri((-2.5, 3, -2.0), (2.5, 3, -2.0), (0, 4.8, -2.0), (0.5, 0.33, 0.18), (0, 3, 0))
    m.tri((-2.5, 3, 2.0), (2.5, 3, 2.0), (0, 4.8, 2.0), (0.5, 0.33, 0.18), (0, 3, 0))
    m.box((0, 1.0, -2.02), (1, 2, 0.06), (0.3, 0.2, 0.12))
    m.box((1.6, 1.8, -2.02), (0.9, 0.8, 0.06), (0.95, 0.85, 0.5))
    m.box((1.5, 4.6, 1), (0.6, 1.6, 0.6), ROCK)
    return m, [((0, 2.5, 0), (5.6, 5, 4.6))], (14, 6)


def fence(rnd):
    m = Mesh()
    for i in range(5):
        m.box((-4 + i * 2, 0.6, 0), (0.15, 1.2, 0.15), WOOD)
    for y in (0.45, 0.95):
        m.box((0, y, 0), (8.3, 0.12, 0.08), shade(WOOD, 1.1))
    return m, [((0, 0.6, 0), (8.4, 1.2, 0.4))], (9, 3)


def pier_lamp(rnd):
    return lamp(rnd, (0.12, 0.18, 0.3), (1.0, 0.95, 0.7))
