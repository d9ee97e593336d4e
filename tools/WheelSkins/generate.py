#!/usr/bin/env python3
"""Draws the bonus wheel's skins (content/Skins): five themes of slice, peg, rim and pointer pictures,
the lit slice and peg, the prize icons (white, tinted by the game) and the peg tick sound.
Run from the repository root: python3 tools/WheelSkins/generate.py"""
import math, os, struct, wave, zlib

OUT = os.path.join("content", "Skins")
RADIUS = 300  # the wheel's radius in pixels (100 pixels a world unit)

# Slice inner and outer colour, rim, rim studs, peg, pointer.
THEMES = [
    ((150, 20, 40), (235, 70, 70), (250, 200, 60), (255, 240, 170), (255, 230, 120), (250, 200, 60)),    # carnival
    ((10, 50, 120), (40, 150, 220), (220, 235, 245), (120, 220, 255), (200, 240, 255), (230, 240, 250)), # ocean
    ((20, 80, 40), (90, 180, 80), (140, 95, 50), (230, 200, 140), (250, 230, 160), (190, 140, 80)),     # forest
    ((120, 30, 90), (250, 130, 50), (90, 40, 110), (255, 190, 90), (255, 210, 120), (255, 170, 70)),     # sunset
    ((25, 20, 60), (90, 70, 170), (190, 195, 210), (240, 240, 255), (230, 230, 250), (200, 205, 220)),   # night
]


def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(px[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def cover(d):
    """Coverage of a pixel whose centre lies d pixels inside an edge (negative: outside)."""
    return max(0.0, min(1.0, d + 0.5))


def draw(w, h, shade):
    """shade(x, y) gives (rgb, alpha) for a pixel centre, y up from the bottom edge."""
    px = bytearray(w * h * 4)
    for row in range(h):
        y = h - row - 0.5
        for x in range(w):
            c, a = shade(x + 0.5, y)
            if a <= 0:
                continue
            i = (row * w + x) * 4
            px[i:i + 4] = bytes((*c, int(a * 255 + 0.5)))
    return px


def wedge(inner, outer, lit):
    """One eighth of the wheel, its tip at the bottom centre: the pivot the game places at the hub."""
    half = math.radians(22.5)
    w = int(math.ceil(2 * RADIUS * math.sin(half))) + 2
    h = RADIUS + 1
    def shade(x, y):
        dx, r = x - w / 2, math.hypot(x - w / 2, y)
        ang = abs(math.atan2(dx, y))
        inside = min(RADIUS - r, (half - ang) * max(r, 1))
        a = cover(inside)
        if a <= 0:
            return (0, 0, 0), 0
        c = mix(inner, outer, r / RADIUS)
        if lit:
            c = mix(c, (255, 255, 235), 0.55)
        if inside < 3:  # the white seam between slices and along the rim
            c = mix(c, (255, 255, 255), 0.85)
        return c, a
    return w, h, draw(w, h, shade)


def disc(size, colour, glow):
    r = size / 2 - 1
    def shade(x, y):
        d = math.hypot(x - size / 2, y - size / 2)
        if glow:
            a = max(0.0, min(1.0, (size / 2 - d) / (size / 2)))
            return mix((255, 255, 255), colour, d / r), min(1.0, a * 1.6)
        return mix((255, 255, 255), colour, 0.4 + d / r * 0.6), cover(r - d)
    return size, size, draw(size, size, shade)


def ring(rim, stud):
    outer, inner = RADIUS + 26, RADIUS - 4
    size = 2 * outer + 2
    def shade(x, y):
        dx, dy = x - size / 2, y - size / 2
        d = math.hypot(dx, dy)
        a = min(cover(outer - d), cover(d - inner))
        if a <= 0:
            return (0, 0, 0), 0
        c = mix(rim, (30, 20, 20), abs(d - (outer + inner) / 2) / ((outer - inner) / 2) * 0.5)
        # Studs around the rim, between the slices' pegs.
        ang = math.atan2(dy, dx)
        step = 2 * math.pi / 16
        k = round(ang / step)
        sx, sy = math.cos(k * step) * (outer + inner) / 2, math.sin(k * step) * (outer + inner) / 2
        if math.hypot(dx - sx, dy - sy) < 6:
            c = stud
        return c, a
    return size, size, draw(size, size, shade)


def arrow(colour):
    """The pointer's backing: a rounded head with a point down onto the wheel."""
    w, h = 110, 150
    def shade(x, y):
        cx, cy, r = w / 2, h - w / 2, w / 2 - 3
        d = math.hypot(x - cx, y - cy)
        head = r - d
        # The point: a triangle from the head's sides down to (cx, 2).
        t = (cy - y) / (cy - 2)
        tri = -1e9 if t < 0 or t > 1 else (r * 0.8 * (1 - t)) - abs(x - cx)
        inside = max(head, tri if y < cy else -1e9)
        a = cover(inside)
        if a <= 0:
            return (0, 0, 0), 0
        c = mix(colour, (40, 30, 30), 0.0 if inside > 4 else 0.6)
        if d < r * 0.35:
            c = mix(c, (255, 255, 255), 0.6)
        return c, a
    return w, h, draw(w, h, shade)


def icon(kind):
    size = 96
    c = size / 2
    def shade(x, y):
        dx, dy = x - c, y - c
        if kind == "cash":  # a coin with a band
            d = math.hypot(dx, dy)
            a = cover(40 - d)
            g = 255 if abs(d - 30) > 3 else 190
            return (g, g, g), a
        if kind == "crowns":  # a cut gem
            inside = 38 - (abs(dx) * 1.0 + abs(dy) * 0.8)
            g = 255 if dy < 8 else 215
            return (g, g, g), cover(inside)
        # experience: a five-pointed star
        ang = math.atan2(dx, dy)
        d = math.hypot(dx, dy)
        k = math.cos(math.pi / 5) / math.cos((ang % (2 * math.pi / 5)) - math.pi / 5)
        return (255, 255, 255), cover(40 * (0.55 + 0.45 * max(0.0, (k - 0.81) / 0.19)) - d)
    return size, size, draw(size, size, shade)


def tick(path):
    """A short wooden click: a decaying 1.8 kHz burst with a little noise, 16-bit mono."""
    rate, n = 22050, 900
    seed = 12345
    frames = bytearray()
    for i in range(n):
        seed = (seed * 1103515245 + 12345) & 0x7fffffff
        noise = (seed / 0x7fffffff) * 2 - 1
        env = math.exp(-i / 120.0)
        v = env * (0.7 * math.sin(2 * math.pi * 1800 * i / rate) + 0.3 * noise)
        frames += struct.pack("<h", int(max(-1, min(1, v)) * 20000))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as f:
        f.setnchannels(1)
        f.setsampwidth(2)
        f.setframerate(rate)
        f.writeframes(bytes(frames))


def main():
    for n, (inner, outer, rim, stud, peg, ptr) in enumerate(THEMES, 1):
        png(os.path.join(OUT, "Chunk", f"theme{n}.png"), *wedge(inner, outer, False))
        png(os.path.join(OUT, "Dot", f"theme{n}.png"), *disc(28, peg, False))
        png(os.path.join(OUT, "Border", f"theme{n}.png"), *ring(rim, stud))
        png(os.path.join(OUT, "BgArrow", f"theme{n}.png"), *arrow(ptr))
    png(os.path.join(OUT, "Lit", "chunk.png"), *wedge((250, 220, 120), (255, 250, 210), True))
    png(os.path.join(OUT, "Lit", "dot.png"), *disc(28, (255, 250, 150), True))
    for kind in ("cash", "crowns", "xp"):
        png(os.path.join(OUT, "Icons", f"{kind}.png"), *icon(kind))
    tick(os.path.join(OUT, "Sounds", "tick.wav"))


if __name__ == "__main__":
    main()
