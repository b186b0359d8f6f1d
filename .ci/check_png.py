"""Fails unless a PNG exists and is a real picture: many colours, not one flat fill (standard library only)."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
            if depth != 8 or ctype not in (2, 6):
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {ctype})")
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        filt = raw[at]
        line = bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if filt == 1:
                line[i] = (line[i] + a) & 255
            elif filt == 2:
                line[i] = (line[i] + b) & 255
            elif filt == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif filt == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    path = sys.argv[1]
    width, height, bpp, rows = read_png(path)
    # --size WxH: the picture must be exactly that big (the README's pictures are 1280x720).
    if len(sys.argv) > 3 and sys.argv[2] == "--size":
        want = tuple(int(v) for v in sys.argv[3].split("x"))
        if (width, height) != want:
            sys.exit(f"{path}: {width}x{height}, not {want[0]}x{want[1]}")
    colours, lums = set(), []
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            r, g, b = row[x * bpp], row[x * bpp + 1], row[x * bpp + 2]
            colours.add((r, g, b))
            lums.append(0.299 * r + 0.587 * g + 0.114 * b)
    mean = sum(lums) / len(lums)
    spread = (sum((v - mean) ** 2 for v in lums) / len(lums)) ** 0.5
    print(f"{path}: {width}x{height}, {len(colours)} colours in the sample, brightness {mean:.0f} ± {spread:.0f}")
    if width < 320 or height < 200:
        sys.exit("the picture is too small")
    if len(colours) < 64 or spread < 8:
        sys.exit("the picture is (nearly) one flat colour")


if __name__ == "__main__":
    main()
