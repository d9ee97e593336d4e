#!/usr/bin/env python3
"""Draws the game's mark (content/channels/rollercoaster1.png): a white loop and its track on a blue
badge, smoothed at every edge. The loading screen, the consent dialog and rides without an icon of their
own show it. Run from the repository root: python3 tools/AppMark/generate.py"""
import importlib.util, math, os

_spec = importlib.util.spec_from_file_location("skins", os.path.join(os.path.dirname(__file__), "..", "WheelSkins", "generate.py"))
skins = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(skins)

SIZE = 96
TOP, BOTTOM = (70, 150, 250), (24, 92, 205)   # the UI's accent blue, lighter at the top
TRACK, CAR = (255, 255, 255), (250, 170, 50)


def rounded_square(x, y, half, radius):
    """Signed distance, positive inside, of a square of half side `half` with rounded corners."""
    qx, qy = abs(x) - (half - radius), abs(y) - (half - radius)
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0)
    return radius - outside


def segment(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def shade(x, y):
    c = SIZE / 2
    badge = rounded_square(x - c, y - c, c - 1, 20)
    if badge <= -1:
        return (0, 0, 0), 0.0
    colour = skins.mix(BOTTOM, TOP, y / SIZE)
    # The loop stands on the track, which runs out to both sides and rises a little to the right.
    loop_c, loop_r, rail = (c, 52.0), 20.0, 3.2
    d_loop = abs(math.hypot(x - loop_c[0], y - loop_c[1]) - loop_r)
    d_track = min(segment(x, y, 14, 32, c, 32), segment(x, y, c, 32, 70, 32), segment(x, y, 70, 32, 84, 40))
    ink = skins.cover(rail - min(d_loop, d_track))
    # Posts under the track.
    for px in (24, 40, 76):
        top = 32 if px < 70 else 32 + (px - 70) * 8 / 14
        ink = max(ink, skins.cover(1.4 - segment(x, y, px, 14, px, top)))
    colour = skins.mix(colour, TRACK, ink)
    # The car near the top of the loop.
    a = math.radians(125)
    car = (loop_c[0] + loop_r * math.cos(a), loop_c[1] + loop_r * math.sin(a))
    colour = skins.mix(colour, CAR, skins.cover(5.2 - math.hypot(x - car[0], y - car[1])))
    return colour, skins.cover(badge)


def main():
    skins.png(os.path.join("content", "channels", "rollercoaster1.png"), SIZE, SIZE, skins.draw(SIZE, SIZE, shade))


if __name__ == "__main__":
    main()
