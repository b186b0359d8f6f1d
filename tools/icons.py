#!/usr/bin/env python3
"""Draws the game's icon in the usual sizes: the red cross of the title card's logo on a white rounded square.

usage: python3 tools/icons.py OUT APP_ID
writes OUT/hicolor/NxN/apps/APP_ID.png for each size and OUT/hicolor/scalable/apps/APP_ID.svg.
The cross and its red are read from the game's own icon data (GameIcons.Medical, UiKit.Accent), so the icon
follows the logo if the logo changes.
"""
import importlib.util
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
SRC = os.path.join(HERE, "..", "src", "Game", "scene", "panels")
SIZES = (16, 24, 32, 48, 64, 128, 256, 512)
# The square fills the icon but for a small margin; the cross sits inside it with room round it.
MARGIN, RADIUS, INSET, OUTLINE = 0.03, 0.2, 0.1, 0.02
WHITE, EDGE = (255, 255, 255), (206, 211, 220)


def logo():
    """The cross's rectangles (unit square, y down) and its colour, from the game's source."""
    icons = open(os.path.join(SRC, "GameIcons.cs"), encoding="utf-8").read()
    shape = re.search(r'Medical\s*=\s*new IconShape\("medical"\)((?:\s*\.Rect\([^)]*\))+);', icons)
    if not shape:
        sys.exit("icons: GameIcons.Medical is not a list of .Rect(...) calls any more")
    rects = [tuple(float(v.rstrip("f")) for v in r.split(",")) for r in re.findall(r"\.Rect\(([^)]*)\)", shape.group(1))]
    kit = open(os.path.join(SRC, "UiKit.cs"), encoding="utf-8").read()
    accent = re.search(r"Rgba Accent = new\(([\d.]+)f, ([\d.]+)f, ([\d.]+)f\)", kit)
    if not accent:
        sys.exit("icons: UiKit.Accent is not an Rgba of three numbers any more")
    red = tuple(round(float(v) * 255) for v in accent.groups())
    return rects, red


def span(a0, a1, b0, b1):
    """How much of the cell [a0, a1) lies in [b0, b1)."""
    return max(0.0, min(a1, b1) - max(a0, b0))


def in_rounded(x, y, x0, y0, x1, y1, r):
    """Coverage of the pixel whose centre is (x, y) by a rounded square (a soft edge one pixel wide)."""
    cx, cy = min(max(x, x0 + r), x1 - r), min(max(y, y0 + r), y1 - r)
    d = ((x - cx) ** 2 + (y - cy) ** 2) ** 0.5
    return max(0.0, min(1.0, r - d + 0.5))


def draw(size, rects, red):
    px = bytearray(size * size * 4)
    m, r = MARGIN * size, RADIUS * size
    line = max(1.0, OUTLINE * size)
    inner = (m + INSET * size, size - m - INSET * size)
    scale = inner[1] - inner[0]
    cross = [(inner[0] + a * scale, inner[0] + b * scale, inner[0] + c * scale, inner[0] + d * scale) for a, b, c, d in rects]
    for y in range(size):
        for x in range(size):
            outer = in_rounded(x + 0.5, y + 0.5, m, m, size - m, size - m, r)
            if outer <= 0:
                continue
            body = in_rounded(x + 0.5, y + 0.5, m + line, m + line, size - m - line, size - m - line, r - line)
            colour = [EDGE[k] * (1 - body) + WHITE[k] * body for k in range(3)]
            # The cross's arms overlap in the middle: count that square once.
            cover = sum(span(x, x + 1, a, c) * span(y, y + 1, b, d) for a, b, c, d in cross)
            if len(cross) == 2:
                (a0, b0, c0, d0), (a1, b1, c1, d1) = cross
                cover -= span(x, x + 1, max(a0, a1), min(c0, c1)) * span(y, y + 1, max(b0, b1), min(d0, d1))
            cover = min(1.0, cover)
            colour = [colour[k] * (1 - cover) + red[k] * cover for k in range(3)]
            i = (y * size + x) * 4
            px[i:i + 4] = bytes([round(colour[0]), round(colour[1]), round(colour[2]), round(outer * 255)])
    return px


def svg(rects, red):
    s = 512
    m, r, line = MARGIN * s, RADIUS * s, OUTLINE * s
    inner = (m + INSET * s, s - m - INSET * s)
    scale = inner[1] - inner[0]
    colour = "#%02x%02x%02x" % red
    arms = "".join(
        f'<rect x="{inner[0] + a * scale:.1f}" y="{inner[0] + b * scale:.1f}" width="{(c - a) * scale:.1f}" height="{(d - b) * scale:.1f}"/>'
        for a, b, c, d in rects)
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{s}" height="{s}" viewBox="0 0 {s} {s}">'
            f'<rect x="{m + line / 2:.1f}" y="{m + line / 2:.1f}" width="{s - 2 * m - line:.1f}" height="{s - 2 * m - line:.1f}" '
            f'rx="{r - line / 2:.1f}" fill="#ffffff" stroke="#%02x%02x%02x" stroke-width="{line:.1f}"/>'
            f'<g fill="{colour}">{arms}</g></svg>\n') % EDGE


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__.strip().splitlines()[2])
    out, app_id = sys.argv[1], sys.argv[2]
    spec = importlib.util.spec_from_file_location("promo_banners", os.path.join(HERE, "promo-banners.py"))
    promo = importlib.util.module_from_spec(spec)
    spec.loader.exec_module(promo)
    rects, red = logo()
    for size in SIZES:
        folder = os.path.join(out, "hicolor", f"{size}x{size}", "apps")
        os.makedirs(folder, exist_ok=True)
        canvas = promo.Canvas(size, size)
        canvas.px = draw(size, rects, red)
        with open(os.path.join(folder, app_id + ".png"), "wb") as f:
            f.write(canvas.png())
    folder = os.path.join(out, "hicolor", "scalable", "apps")
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, app_id + ".svg"), "w", encoding="utf-8") as f:
        f.write(svg(rects, red))


if __name__ == "__main__":
    main()
