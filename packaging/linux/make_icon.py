#!/usr/bin/env python3
"""Draws the game's icon (packaging/linux/stonepath.png, 256x256): a wall of the four tile colours with a step
cut into it, the runner standing on it and the golden stretch beyond. Run it again after changing the picture;
it writes the same bytes every time, so the committed PNG only changes when the drawing does."""
import os
import struct
import zlib

SIZE = 256
RUBY, SAPPHIRE, EMERALD, AMBER = (219, 51, 61), (51, 107, 230), (51, 184, 87), (242, 184, 46)
BACK, EDGE = (34, 40, 56), (20, 24, 34)
SKIN, SHIRT, TROUSERS, GOLD = (240, 190, 150), (40, 110, 220), (50, 50, 70), (255, 214, 80)

# The wall, bottom row last: one letter a tile, '.' an empty cell.
WALL = [
    "....",
    "R...",
    "SEA.",
    "ERS.",
]
KINDS = {"R": RUBY, "S": SAPPHIRE, "E": EMERALD, "A": AMBER}


def rounded_square(x, y, left, top, size, radius):
    """True when (x, y) lies in the square with rounded corners."""
    cx = min(max(x, left + radius), left + size - 1 - radius)
    cy = min(max(y, top + radius), top + size - 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def shade(colour, factor):
    return tuple(max(0, min(255, int(c * factor))) for c in colour)


def pixel(x, y):
    if not rounded_square(x, y, 4, 4, 248, 40):
        return (0, 0, 0, 0)
    if not rounded_square(x, y, 10, 10, 236, 34):
        return EDGE + (255,)
    # The tiles: 4 columns of 46 px from x = 36, 4 rows from y = 44, 4 px apart.
    col, row = (x - 36) // 50, (y - 44) // 50
    inside_x, inside_y = (x - 36) % 50, (y - 44) % 50
    if 0 <= col < 4 and 0 <= row < 4 and inside_x < 46 and inside_y < 46:
        kind = WALL[row][col]
        if kind in KINDS:
            colour = KINDS[kind]
            if inside_x < 5 or inside_y < 5:
                colour = shade(colour, 1.25)
            elif inside_x > 40 or inside_y > 40:
                colour = shade(colour, 0.7)
            return colour + (255,)
    # The golden stretch: a low slab in the last column of the bottom row.
    if 186 <= x < 232 and 218 <= y < 240:
        return (shade(GOLD, 1.15) if y < 222 else GOLD) + (255,)
    # The runner on the ruby tile: head, shirt, legs.
    if (x - 59) ** 2 + (y - 56) ** 2 <= 10 ** 2:
        return SKIN + (255,)
    if 49 <= x < 70 and 66 <= y < 80:
        return SHIRT + (255,)
    if (50 <= x < 57 or 62 <= x < 69) and 80 <= y < 94:
        return TROUSERS + (255,)
    return BACK + (255,)


def png(width, height, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    image = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "stonepath.png")
    with open(out, "wb") as f:
        f.write(png(SIZE, SIZE, image))
    print(out)
