#!/usr/bin/env python3
"""Draws the promotion banners the game ships (src/Game/content/promo/ad/banners/*.png) and writes the feed
that lists them (src/Game/content/promo/ad/1.json). Only the standard library; the output is the same on every run.

    python3 tools/promo-banners.py
"""
import json
import os
import struct
import zlib

W, H = 480, 150
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Game", "content", "promo", "ad")
STORE = "https://siren-city.example/store/app?id="

# id, title, tagline, top colour, bottom colour, icon
GAMES = [
    ("com.orvasta.HarbourTug", "HARBOUR TUG", "PUSH THE BIG SHIPS", (30, 110, 190), (10, 40, 90), "boat"),
    ("com.orvasta.FireLadder", "FIRE LADDER", "RESCUE FROM THE TOP", (220, 60, 40), (110, 20, 20), "truck"),
    ("com.orvasta.SnowPlough", "SNOW PLOUGH", "CLEAR THE CITY ROADS", (120, 190, 230), (40, 90, 150), "plough"),
    ("com.tovmar.TowTruck", "TOW TRUCK", "HAUL THEM HOME", (240, 150, 30), (140, 70, 10), "truck"),
    ("com.orvasta.CityBus", "CITY BUS", "EVERY STOP ON TIME", (240, 200, 40), (150, 100, 10), "bus"),
    ("com.tovmar.AirRescue", "AIR RESCUE", "FLY TO THE CALL", (60, 170, 90), (20, 80, 40), "heli"),
]

# Main screens: 1 title, 2 garage, 3 mission result; three games each, by index into GAMES.
SCREENS = {1: [0, 1, 2], 2: [3, 4, 5], 3: [1, 5, 0]}
STAMP = 1

FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01110", "10001", "10000", "10000", "10000", "10001", "01110"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "G": ["01110", "10001", "10000", "10111", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["01110", "00100", "00100", "00100", "00100", "00100", "01110"],
    "J": ["00111", "00010", "00010", "00010", "00010", "10010", "01100"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "Q": ["01110", "10001", "10001", "10001", "10101", "10010", "01101"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "V": ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
    "W": ["10001", "10001", "10001", "10101", "10101", "10101", "01010"],
    "X": ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    "Z": ["11111", "00001", "00010", "00100", "01000", "10000", "11111"],
    " ": ["00000"] * 7,
}


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(w * h * 4)

    def blend(self, x, y, c, a=1.0):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 4
            for k in range(3):
                self.px[i + k] = int(self.px[i + k] * (1 - a) + c[k] * a + 0.5)
            self.px[i + 3] = 255

    def rect(self, x0, y0, x1, y1, c, a=1.0):
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                self.blend(x, y, c, a)

    def disc(self, cx, cy, r, c, a=1.0):
        for y in range(int(cy - r - 1), int(cy + r + 2)):
            for x in range(int(cx - r - 1), int(cx + r + 2)):
                d = ((x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2) ** 0.5
                cover = max(0.0, min(1.0, r - d + 0.5))
                if cover > 0:
                    self.blend(x, y, c, a * cover)

    def text(self, s, x, y, scale, c):
        for ch in s:
            glyph = FONT[ch]
            for gy, row in enumerate(glyph):
                for gx, bit in enumerate(row):
                    if bit == "1":
                        self.rect(x + gx * scale, y + gy * scale, x + (gx + 1) * scale, y + (gy + 1) * scale, c)
            x += 6 * scale

    def png(self):
        rows = b"".join(b"\x00" + bytes(self.px[y * self.w * 4:(y + 1) * self.w * 4]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        head = struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)
        return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")


def text_width(s, scale):
    return len(s) * 6 * scale - scale


def icon(cv, kind, cx, cy):
    white, dark = (255, 255, 255), (30, 34, 44)
    cv.disc(cx, cy, 52, (255, 255, 255), 0.18)
    cv.disc(cx, cy, 46, (255, 255, 255), 0.92)
    c = (40, 48, 64)
    if kind == "boat":
        cv.rect(cx - 34, cy + 2, cx + 34, cy + 16, (200, 50, 40))
        cv.rect(cx - 26, cy + 16, cx + 26, cy + 22, c)
        cv.rect(cx - 14, cy - 16, cx + 12, cy + 2, c)
        cv.rect(cx - 2, cy - 28, cx + 6, cy - 16, (200, 50, 40))
        cv.rect(cx - 40, cy + 24, cx + 40, cy + 28, (40, 120, 200))
    elif kind in ("truck", "plough"):
        cv.rect(cx - 36, cy - 10, cx + 10, cy + 14, c)
        cv.rect(cx + 10, cy - 2, cx + 32, cy + 14, c)
        cv.rect(cx + 14, cy + 2, cx + 26, cy + 8, white)
        if kind == "plough":
            cv.rect(cx + 32, cy + 2, cx + 40, cy + 22, (240, 150, 30))
        else:
            cv.rect(cx - 36, cy - 22, cx + 4, cy - 16, (200, 50, 40))
        cv.disc(cx - 22, cy + 18, 8, dark)
        cv.disc(cx + 20, cy + 18, 8, dark)
    elif kind == "bus":
        cv.rect(cx - 38, cy - 18, cx + 38, cy + 14, c)
        for k in range(4):
            cv.rect(cx - 32 + k * 17, cy - 12, cx - 20 + k * 17, cy - 2, white)
        cv.disc(cx - 24, cy + 16, 8, dark)
        cv.disc(cx + 24, cy + 16, 8, dark)
    elif kind == "heli":
        cv.disc(cx - 6, cy + 4, 18, c)
        cv.rect(cx + 6, cy, cx + 38, cy + 6, c)
        cv.rect(cx - 38, cy - 20, cx + 26, cy - 16, c)
        cv.rect(cx - 8, cy - 16, cx - 4, cy - 12, c)
        cv.rect(cx - 20, cy + 24, cx + 8, cy + 27, c)
        cv.disc(cx - 10, cy, 6, (120, 200, 240))


def banner(game):
    _, title, tagline, top, bottom, kind = game
    cv = Canvas(W, H)
    for y in range(H):
        t = y / (H - 1)
        c = tuple(int(top[k] * (1 - t) + bottom[k] * t) for k in range(3))
        cv.rect(0, y, W, y + 1, c)
    # Soft diagonal stripes for depth.
    for x0 in range(-H, W, 36):
        for y in range(H):
            cv.rect(x0 + y, y, x0 + y + 12, y + 1, (255, 255, 255), 0.06)
    # Frame.
    cv.rect(0, 0, W, 4, (255, 255, 255), 0.55)
    cv.rect(0, H - 4, W, H, (0, 0, 0), 0.35)
    cv.rect(0, 0, 4, H, (255, 255, 255), 0.35)
    cv.rect(W - 4, 0, W, H, (0, 0, 0), 0.35)
    icon(cv, kind, 78, H // 2)
    scale = 5 if text_width(title, 5) <= W - 160 else 4
    x = 150
    cv.text(title, x + 3, 30 + 3, scale, (0, 0, 0))
    cv.text(title, x, 30, scale, (255, 255, 255))
    cv.text(tagline, x + 2, 30 + 7 * scale + 16, 2, (255, 255, 255))
    # A "play" pill.
    px, py = W - 76, H - 42
    cv.rect(px, py, px + 60, py + 26, (255, 255, 255), 0.95)
    cv.text("PLAY", px + 8, py + 6, 2, bottom)
    return cv.png()


def main():
    os.makedirs(os.path.join(ROOT, "banners"), exist_ok=True)
    names = {}
    for game in GAMES:
        name = game[0].split(".")[-1].lower() + ".png"
        names[game[0]] = name
        with open(os.path.join(ROOT, "banners", name), "wb") as f:
            f.write(banner(game))
    # Served from the highest screen down to screen 1: the game reads the main feed from its last entry.
    slots = []
    for screen in sorted(SCREENS, reverse=True):
        letters = "abc"
        for k in reversed(range(len(SCREENS[screen]))):
            game = GAMES[SCREENS[screen][k]]
            slots.append({
                "slotid": "s" + str(screen) + letters[k],
                "adurl": STORE + game[0],
                "imgurl": "banners/" + names[game[0]] + "?" + str(STAMP),
            })
    with open(os.path.join(ROOT, "1.json"), "w") as f:
        json.dump({"slots": slots}, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
