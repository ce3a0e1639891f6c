#!/usr/bin/env python3
"""Paints the game's icon (a tank seen from above on the arena's floor) into Icon.bmp (the window's
icon, embedded in the game), Icon.ico (the Windows program's) and vorn.png (the .desktop entry's and
the macOS bundle's). Python's standard library only; run it again after changing the drawing."""
import math
import struct
import zlib
from pathlib import Path

HERE = Path(__file__).resolve().parent


def pixel(size, x, y):
    """RGBA of the icon at (x, y) of a size x size picture, y down."""
    u = (x + 0.5) / size * 2 - 1
    v = (y + 0.5) / size * 2 - 1
    r = math.hypot(u, v)
    if r > 0.98:
        return (0, 0, 0, 0)
    # Arena floor with the mine zone's red rim.
    colour = (196, 52, 44) if r > 0.86 else (34, 44, 58)
    # The hull, turned a little, then the turret and its barrel pointing up and right.
    a = math.radians(-30)
    hu, hv = u * math.cos(a) - v * math.sin(a), u * math.sin(a) + v * math.cos(a)
    if abs(hu) < 0.42 and abs(hv) < 0.5:
        colour = (70, 150, 230) if abs(hu) < 0.3 else (40, 90, 150)
    if abs(hu) < 0.09 and -0.86 < hv < 0:
        colour = (225, 232, 240)
    if math.hypot(hu, hv) < 0.24:
        colour = (230, 236, 244)
    return colour + (255,)


def rows(size):
    return [[pixel(size, x, y) for x in range(size)] for y in range(size)]


def png(size):
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in rows(size))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def bmp(size):
    """32-bit BGRA with a BITMAPV4 header and alpha mask, bottom-up, as SDL reads it."""
    pixels = b"".join(bytes((p[2], p[1], p[0], p[3])) for row in reversed(rows(size)) for p in row)
    header = struct.pack("<IiiHHIIiiII", 108, size, size, 1, 32, 3, len(pixels), 2835, 2835, 0, 0)
    header += struct.pack("<IIII", 0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000)
    header += struct.pack("<I", 0x73524742) + b"\x00" * 36 + b"\x00" * 12
    offset = 14 + len(header)
    return b"BM" + struct.pack("<IHHI", offset + len(pixels), 0, 0, offset) + header + pixels


def ico(sizes):
    images = [png(s) for s in sizes]
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    for s, data in zip(sizes, images):
        out += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return out + b"".join(images)


if __name__ == "__main__":
    (HERE.parent / "Icon.bmp").write_bytes(bmp(64))
    (HERE.parent / "Icon.ico").write_bytes(ico([16, 32, 48, 256]))
    (HERE / "vorn.png").write_bytes(png(256))
