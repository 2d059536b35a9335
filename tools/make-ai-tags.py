#!/usr/bin/env python3
"""Draws the two 48x48 speaker tags of the assistant chat bubbles (the guide's and the player's) as PNG files."""
import math
import struct
import sys
import zlib
from pathlib import Path

SIZE = 48


def png(path, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(SIZE)) for y in range(SIZE))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    Path(path).write_bytes(data)


def badge(fill, ring, mark):
    def pixel(x, y):
        cx = cy = (SIZE - 1) / 2
        d = math.hypot(x - cx, y - cy)
        if d > 23.5:
            return (0, 0, 0, 0)
        if d > 20:
            return ring + (255,)
        return ((255, 255, 255) if mark(x - cx, y - cy) else fill) + (255,)
    return pixel


def sun(dx, dy):
    # The guide's tag: a small sun, a disc with four rays.
    return math.hypot(dx, dy) < 7 or (abs(dx) < 1.6 and 9 < abs(dy) < 15) or (abs(dy) < 1.6 and 9 < abs(dx) < 15)


def shield(dx, dy):
    # The player's tag: a guardian's shield.
    return abs(dx) < 10 - max(0.0, dy) * 0.6 and -11 < dy < 12


if __name__ == "__main__":
    out = Path(sys.argv[1] if len(sys.argv) > 1 else "src/Client/Resources/Prefab/AI")
    png(out / "cwzyfz_tag_01 1.png", badge((250, 180, 70), (255, 236, 190), sun))
    png(out / "cwzyfz_tag_02.png", badge((90, 140, 230), (200, 220, 255), shield))
