#!/usr/bin/env python3
"""Draws the game's icon (a wheel with speed lines on a rounded square) and writes it as PNG, ICO or ICNS.

usage: make_icon.py --png FILE [--size N] | --ico FILE | --icns FILE

Only the standard library: the shapes are signed distances, smoothed over one pixel, so every size is
drawn sharp rather than scaled. ICO and ICNS hold PNG images, which Windows Vista+ and macOS read.
"""
import argparse
import math
import struct
import sys
import zlib

NAVY = (16, 28, 58)
TEAL = (18, 96, 120)
TYRE = (34, 34, 40)
RIM = (247, 170, 32)
HUB = (250, 236, 200)
STREAK = (255, 214, 64)


def coverage(distance, pixel):
    """How much of a pixel a shape covers, from its signed distance (negative inside), in pixels."""
    return min(1.0, max(0.0, 0.5 - distance / pixel))


def rounded_square(x, y, half, radius):
    qx, qy = abs(x) - half + radius, abs(y) - half + radius
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - radius


def capsule(x, y, ax, ay, bx, by, r):
    px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
    t = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * t, py - dy * t) - r


def over(base, colour, alpha):
    return tuple(b + (c - b) * alpha for b, c in zip(base, colour))


def pixel(u, v, px):
    """The colour and alpha at (u, v), each in [-1, 1], y down; px is one pixel in those units."""
    square = coverage(rounded_square(u, v, 0.96, 0.30), px)
    if square <= 0.0:
        return (0, 0, 0, 0)
    colour = over(NAVY, TEAL, max(0.0, min(1.0, (u - v + 1.6) / 3.2)))

    # speed lines trailing to the left of the wheel
    for ay, length in ((-0.30, 0.46), (0.0, 0.62), (0.30, 0.46)):
        colour = over(colour, STREAK, coverage(capsule(u, v, -0.80, ay, -0.80 + length, ay, 0.055), px))

    cx, cy = 0.22, 0.0
    r = math.hypot(u - cx, v - cy)
    colour = over(colour, TYRE, coverage(r - 0.66, px))
    # tread blocks on the tyre's rim
    angle = math.atan2(v - cy, u - cx)
    tread = abs(((angle / (2 * math.pi / 16)) % 1.0) - 0.5) - 0.22
    colour = over(colour, (58, 58, 66), coverage(max(abs(r - 0.60) - 0.05, tread * r), px))
    colour = over(colour, RIM, coverage(r - 0.42, px))
    # five spokes cut out of the rim's face
    spokes = 1.0
    for k in range(5):
        a = -math.pi / 2 + k * 2 * math.pi / 5
        spokes = min(spokes, capsule(u, v, cx, cy, cx + 0.34 * math.cos(a), cy + 0.34 * math.sin(a), 0.06))
    face = max(r - 0.33, -spokes)
    colour = over(colour, over(RIM, (120, 70, 10), 0.55), coverage(face, px))
    colour = over(colour, HUB, coverage(r - 0.11, px))
    return (*[round(c) for c in colour], round(255 * square))


def draw(size):
    px = 2.0 / size
    rows = []
    for j in range(size):
        row = bytearray([0])
        v = -1.0 + (j + 0.5) * px
        for i in range(size):
            row.extend(pixel(-1.0 + (i + 0.5) * px, v, px))
        rows.append(bytes(row))
    return png(size, b"".join(rows))


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    for size, data in images:
        out += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return out + b"".join(data for _, data in images)


def icns(images):
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[size] + struct.pack(">I", len(data) + 8) + data for size, data in images)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    parser = argparse.ArgumentParser()
    group = parser.add_mutually_exclusive_group(required=True)
    group.add_argument("--png")
    group.add_argument("--ico")
    group.add_argument("--icns")
    parser.add_argument("--size", type=int, default=256)
    args = parser.parse_args()
    if args.png:
        data = draw(args.size)
        path = args.png
    elif args.ico:
        data = ico([(s, draw(s)) for s in (16, 32, 48, 256)])
        path = args.ico
    else:
        data = icns([(s, draw(s)) for s in (128, 256, 512)])
        path = args.icns
    with open(path, "wb") as f:
        f.write(data)


if __name__ == "__main__":
    sys.exit(main())
