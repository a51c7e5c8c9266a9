#!/usr/bin/env python3
"""Draws the window and package icons (256 x 256 PNG, no dependencies) into the folders that ship them.

    tools/make-icons.py          # writes every icon again

Shapes are signed distances, edge-smoothed over one pixel, so the icons stay crisp at the small sizes a taskbar uses.
"""
import math
import pathlib
import struct
import zlib

SIZE = 256
ROOT = pathlib.Path(__file__).resolve().parent.parent


def png(pixels):
    """pixels: rows of (r, g, b, a) in 0..255."""
    raw = b"".join(b"\0" + bytes(c for px in row for c in px) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def box(px, py, cx, cy, hw, hh, r=0.0):
    """Distance to a rounded rectangle centred at (cx, cy)."""
    qx, qy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def render(layers):
    """layers: (distance(x, y), (r, g, b)) painted in order; inside is distance < 0."""
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            px, py = x + 0.5, y + 0.5
            r = g = b = a = 0.0
            for distance, colour in layers:
                cover = min(max(0.5 - distance(px, py), 0.0), 1.0)
                if cover > 0:
                    r, g, b = (c * cover + o * (1 - cover) for c, o in zip(colour, (r, g, b)))
                    a = cover + a * (1 - cover)
            row.append(tuple(int(round(v)) for v in (r, g, b)) + (int(round(a * 255)),))
        rows.append(row)
    return png(rows)


def tile(colour):
    return (lambda x, y: box(x, y, 128, 128, 120, 120, 40), colour)


def headstone():
    """A stone with a rounded top on a grass-green tile, a cross cut in it."""
    stone = lambda x, y: min(box(x, y, 128, 150, 58, 62, 6), circle(x, y, 128, 100, 58)) if y > 100 else circle(x, y, 128, 100, 58)
    return [
        tile((58, 107, 74)),
        (lambda x, y: box(x, y, 128, 214, 96, 10, 8), (41, 77, 53)),
        (stone, (196, 200, 204)),
        (lambda x, y: min(box(x, y, 128, 134, 8, 40, 3), box(x, y, 128, 118, 28, 8, 3)), (92, 99, 108)),
    ]


def parcel():
    """A taped parcel on a warm yellow tile."""
    return [
        tile((235, 190, 90)),
        (lambda x, y: box(x, y, 128, 138, 74, 64, 10), (166, 112, 64)),
        (lambda x, y: box(x, y, 128, 138, 12, 64, 0), (236, 220, 180)),
        (lambda x, y: box(x, y, 128, 92, 74, 10, 4), (140, 92, 52)),
    ]


def window():
    """The shell's own: a window with a play mark, for a game that brings no icon."""
    return [
        tile((52, 92, 150)),
        (lambda x, y: box(x, y, 128, 128, 82, 70, 12), (235, 240, 248)),
        (lambda x, y: box(x, y, 128, 66, 82, 8, 4), (160, 180, 210)),
        (lambda x, y: max(-(x - 104), (y - 128) * 0.87 + (x - 104) * 0.5 - 36, -(y - 128) * 0.87 + (x - 104) * 0.5 - 36), (52, 92, 150)),
    ]


ICONS = {
    "src/Quorvel.Host/Icon/icon.png": window,
    "src/FuneralHome.Desktop/Icon/icon.png": headstone,
    "templates/QuorvelGame/src/QuorvelGame.Desktop/Icon/icon.png": parcel,
}

if __name__ == "__main__":
    for path, draw in ICONS.items():
        target = ROOT / path
        target.parent.mkdir(parents=True, exist_ok=True)
        target.write_bytes(render(draw()))
        print(f"{path}: {target.stat().st_size} bytes")
