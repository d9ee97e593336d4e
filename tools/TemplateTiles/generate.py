"""Writes the template tiles' icons, content/TemplateTiles/<template id>.png: a small picture of each
piece's shape (from above for turns, from the side for hills), drawn anti-aliased. Run it again after
adding a template: python3 tools/TemplateTiles/generate.py
"""
import math, os, struct, zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "TemplateTiles")
SIZE, SS = 96, 3  # pixels, supersampling per axis

TRACK = (38, 70, 128)
RAIL = (120, 170, 235)
START = (46, 170, 90)
WARM = (245, 150, 40)
RED = (215, 60, 55)


def arc(cx, cy, r, a0, a1, n=40):
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / n))) for i in range(n + 1)]


def smooth(p0, p1, n=40):
    (x0, y0), (x1, y1) = p0, p1
    return [(x0 + (x1 - x0) * i / n, y0 + (y1 - y0) * (3 * (i / n) ** 2 - 2 * (i / n) ** 3)) for i in range(n + 1)]


def seg_dist(px, py, a, b):
    (ax, ay), (bx, by) = a, b
    dx, dy = bx - ax, by - ay
    l2 = dx * dx + dy * dy
    t = 0 if l2 == 0 else max(0, min(1, ((px - ax) * dx + (py - ay) * dy) / l2))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


class Canvas:
    def __init__(self):
        self.px = [[(0, 0, 0, 0)] * SIZE for _ in range(SIZE)]

    def shape(self, inside, colour):
        for y in range(SIZE):
            for x in range(SIZE):
                hits = sum(inside(x + (i + 0.5) / SS, y + (j + 0.5) / SS) for i in range(SS) for j in range(SS))
                if hits:
                    self.blend(x, y, colour, hits / (SS * SS))

    def blend(self, x, y, colour, a):
        r, g, b, a8 = self.px[y][x]
        a0 = a8 / 255
        out = a + a0 * (1 - a)
        mix = lambda c0, c1: int(round((c1 * a + c0 * a0 * (1 - a)) / out))
        self.px[y][x] = (mix(r, colour[0]), mix(g, colour[1]), mix(b, colour[2]), min(255, int(round(out * 255))))

    def line(self, pts, width, colour):
        w = width / 2
        segs = list(zip(pts, pts[1:]))
        xs, ys = [p[0] for p in pts], [p[1] for p in pts]
        box = (min(xs) - w - 1, max(xs) + w + 1, min(ys) - w - 1, max(ys) + w + 1)
        def inside(x, y):
            if not (box[0] <= x <= box[1] and box[2] <= y <= box[3]):
                return False
            return any(seg_dist(x, y, a, b) <= w for a, b in segs)
        self.shape(inside, colour)

    def dot(self, p, r, colour):
        self.shape(lambda x, y: math.hypot(x - p[0], y - p[1]) <= r, colour)

    def track(self, pts, ticks=None):
        self.line(pts, 11, TRACK)
        self.line(pts, 4, RAIL)
        self.dot(pts[0], 5.5, START)
        end, before = pts[-1], pts[-3] if len(pts) >= 3 else pts[0]
        ang = math.atan2(end[1] - before[1], end[0] - before[0])
        tip = (end[0] + 9 * math.cos(ang), end[1] + 9 * math.sin(ang))
        left = (end[0] + 7 * math.cos(ang + 2.2), end[1] + 7 * math.sin(ang + 2.2))
        right = (end[0] + 7 * math.cos(ang - 2.2), end[1] + 7 * math.sin(ang - 2.2))
        self.line([left, tip, right], 5, TRACK)

    def png(self, path):
        raw = b"".join(b"\x00" + b"".join(bytes(p) for p in row) for row in self.px)
        chunk = lambda tag, data: struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(data)


def marks(c, pts, every, colour, width=4, length=9):
    for i in range(every // 2, len(pts) - 1, every):
        (x0, y0), (x1, y1) = pts[i], pts[i + 1]
        a = math.atan2(y1 - y0, x1 - x0) + math.pi / 2
        h = length / 2
        c.line([(x0 - h * math.cos(a), y0 - h * math.sin(a)), (x0 + h * math.cos(a), y0 + h * math.sin(a))], width, colour)


def straight(c):
    c.track([(48, 84), (48, 14)])


def slope(c, up):
    pts = smooth((12, 70 if up else 30), (84, 30 if up else 70))
    c.line([(8, 84), (88, 84)], 3, (170, 180, 195))
    c.track(pts)


def curve(c, side):
    c.track(arc(48 + 17 * side, 65, 34, 180 if side > 0 else 0, 270 if side > 0 else -90))


def banked(c, side):
    pts = arc(48 + 17 * side, 65, 34, 180 if side > 0 else 0, 270 if side > 0 else -90)
    inner = arc(48 + 17 * side, 65, 22, 180 if side > 0 else 0, 270 if side > 0 else -90)
    c.line(inner, 5, WARM)
    c.track(pts)


def loop(c):
    ring = arc(48, 42, 24, 90, 90 - 360, 80)
    c.line([(8, 84), (88, 84)], 3, (170, 180, 195))
    c.track([(8, 66), (48, 66)] + ring[1:] + [(88, 66)])


def brake(c):
    pts = [(48, 84), (48, 14)]
    c.track(pts)
    for y in (30, 46, 62):
        c.line([(36, y), (60, y)], 6, RED)


def launch(c):
    c.track([(48, 88), (48, 12)])
    for y in (66, 48, 30):
        c.line([(38, y + 8), (48, y), (58, y + 8)], 5, WARM)


def lift(c):
    pts = [(10, 80), (22, 80)] + [(22 + i * 5, 80 - i * 5.5) for i in range(1, 11)] + [(80, 25), (88, 25)]
    c.line([(8, 86), (88, 86)], 3, (170, 180, 195))
    c.track(pts)
    marks(c, pts[2:12], 2, WARM, 3, 14)


def custom(c):
    pts = [(14 + i * 68 / 40, 60 - 22 * math.sin(i / 40 * math.pi * 1.3)) for i in range(41)]
    c.track(pts)
    for x, y in ((26, 84), (48, 84), (70, 84)):
        c.line([(x - 9, y), (x + 9, y)], 3, (150, 160, 180))
        c.dot((x + (4 if x == 48 else -3), y), 4.5, WARM)


def level(c):
    c.track([(12, 48), (84, 48)])
    c.line([(12, 70), (84, 70)], 3, WARM)
    c.line([(12, 64), (12, 76)], 3, WARM)
    c.line([(84, 64), (84, 76)], 3, WARM)


SHAPES = {
    "straight": straight,
    "slope_up": lambda c: slope(c, True),
    "slope_down": lambda c: slope(c, False),
    "curve_left": lambda c: curve(c, -1),
    "curve_right": lambda c: curve(c, 1),
    "banked_left": lambda c: banked(c, -1),
    "banked_right": lambda c: banked(c, 1),
    "loop": loop,
    "brake": brake,
    "launch": launch,
    "lift": lift,
    "custom": custom,
    "level": level,
}

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, draw in SHAPES.items():
        c = Canvas()
        draw(c)
        c.png(os.path.join(OUT, name + ".png"))
        print("wrote", name)
