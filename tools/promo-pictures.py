#!/usr/bin/env python3
"""Draws the sample cross-promotion pictures (content/Samples/promo/img): skies, hills and a coaster track."""
import math, os, struct, sys, zlib

def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(px[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

def mix(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))

def scene(w, h, top, bottom, sun, hill, track, phase, loops):
    px = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            u, v = x / w, y / h
            c = mix(top, bottom, v)
            d = math.hypot(u - sun[0], (v - sun[1]) * h / w)
            if d < 0.07: c = mix(c, (255, 240, 200), 0.9)
            elif d < 0.12: c = mix(c, (255, 230, 180), 0.9 * (0.12 - d) / 0.05)
            ground = 0.78 + 0.06 * math.sin(u * 7 + phase)
            if v > ground: c = mix(hill, (20, 40, 30), (v - ground) * 3)
            # The track: a rolling curve with a loop-like bump, drawn thick, with supports below.
            ty = 0.45 + 0.22 * math.sin(u * math.pi * loops + phase) * (0.6 + 0.4 * math.cos(u * 3))
            if abs(v - ty) < 0.018: c = track
            elif abs(v - ty) < 0.028: c = mix(track, (30, 30, 40), 0.6)
            if v > ty and v < ground and (x % max(8, w // 24)) < 3: c = mix(c, (80, 80, 95), 0.8)
            i = (y * w + x) * 4
            px[i:i + 4] = bytes((*c, 255))
    return px

def streak(w, h):
    px = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            t = abs((x / w) - 0.5 - (y / h - 0.5) * 0.3) * 2
            a = max(0, 1 - t) ** 2
            i = (y * w + x) * 4
            px[i:i + 4] = bytes((255, 255, 255, int(150 * a)))
    return px

def frame(w, h, colour):
    px = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            edge = min(x, y, w - 1 - x, h - 1 - y)
            a = 255 if edge < 6 else (200 if y > h - 50 else 0)
            c = colour if edge < 6 else (10, 14, 24)
            i = (y * w + x) * 4
            px[i:i + 4] = bytes((*c, a))
    return px

out = sys.argv[1] if len(sys.argv) > 1 else "content/Samples/promo/img"
os.makedirs(out, exist_ok=True)
png(f"{out}/sunset-ride.png", 600, 400, scene(600, 400, (40, 40, 110), (250, 140, 80), (0.75, 0.35), (40, 90, 50), (230, 60, 60), 0.0, 3))
png(f"{out}/night-loop.png", 600, 400, scene(600, 400, (10, 12, 40), (60, 50, 120), (0.2, 0.25), (20, 50, 40), (90, 220, 250), 1.3, 4))
png(f"{out}/canyon-wide.png", 600, 200, scene(600, 200, (110, 170, 230), (240, 200, 150), (0.85, 0.3), (170, 100, 50), (250, 210, 60), 2.0, 5))
png(f"{out}/coast-wide.png", 600, 200, scene(600, 200, (70, 150, 220), (190, 230, 250), (0.15, 0.3), (60, 130, 80), (240, 90, 160), 0.7, 6))
png(f"{out}/forest-square.png", 400, 400, scene(400, 400, (90, 160, 200), (200, 230, 210), (0.7, 0.2), (30, 100, 50), (240, 120, 40), 0.4, 2))
png(f"{out}/snow-square.png", 400, 400, scene(400, 400, (130, 160, 210), (235, 240, 250), (0.3, 0.2), (220, 230, 240), (200, 40, 80), 2.4, 3))
png(f"{out}/panel-back.png", 600, 300, scene(600, 300, (30, 20, 70), (230, 100, 120), (0.5, 0.3), (50, 40, 90), (250, 220, 90), 0.9, 4))
png(f"{out}/panel-effect.png", 200, 300, streak(200, 300))
png(f"{out}/panel-overlay.png", 600, 300, frame(600, 300, (250, 200, 70)))
png(f"{out}/dynamic-back.png", 600, 300, scene(600, 300, (20, 60, 60), (120, 220, 180), (0.2, 0.3), (20, 80, 60), (250, 250, 250), 1.8, 5))
