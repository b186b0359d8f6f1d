"""Fails unless a patch of two pictures differs clearly: the water with its mirror on shows the city, off it does not.
usage: compare_patch.py ON.png OFF.png X0 Y0 X1 Y1   (the patch as fractions of the width and height)"""
import sys

from check_png import read_png


def patch(path, box):
    width, height, bpp, rows = read_png(path)
    x0, y0, x1, y1 = int(box[0] * width), int(box[1] * height), int(box[2] * width), int(box[3] * height)
    pixels = []
    for y in range(y0, y1, 2):
        row = rows[y]
        for x in range(x0, x1, 2):
            pixels.append((row[x * bpp], row[x * bpp + 1], row[x * bpp + 2]))
    return (width, height), pixels


def edges(path, box):
    """Mean brightness step between neighbours along each row: reflected walls and windows make vertical edges."""
    width, height, bpp, rows = read_png(path)
    x0, y0, x1, y1 = int(box[0] * width), int(box[1] * height), int(box[2] * width), int(box[3] * height)
    total, count = 0.0, 0
    for y in range(y0, y1, 2):
        row = rows[y]
        lum = [0.299 * row[x * bpp] + 0.587 * row[x * bpp + 1] + 0.114 * row[x * bpp + 2] for x in range(x0, x1)]
        total += sum(abs(lum[i + 1] - lum[i]) for i in range(len(lum) - 1))
        count += len(lum) - 1
    return total / max(count, 1)


def main():
    on_path, off_path = sys.argv[1], sys.argv[2]
    box = [float(v) for v in sys.argv[3:7]]
    size_on, on = patch(on_path, box)
    size_off, off = patch(off_path, box)
    if size_on != size_off:
        sys.exit(f"the pictures differ in size: {size_on} and {size_off}")
    diff = sum(abs(a - b) for p, q in zip(on, off) for a, b in zip(p, q)) / (3 * len(on))
    e_on, e_off = edges(on_path, box), edges(off_path, box)
    print(f"    water patch: mean difference {diff:.1f}, edges with the mirror {e_on:.2f}, without {e_off:.2f}")
    # The mirror puts the buildings' shapes into the water: the patch changes and gains edges.
    if diff < 4 or e_on < 1.5 * e_off + 0.1:
        sys.exit("the water looks the same with and without its reflection")


if __name__ == "__main__":
    main()
