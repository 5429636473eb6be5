#!/usr/bin/env python3
"""check_png.py FILE: exit 0 when the PNG shows a picture (many colours, none covering nearly all of it), else 1 with why."""
import struct
import sys
import zlib
from collections import Counter


def rows(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, kind = 8, b"", 0, 0, 0
    while pos < len(data):
        length, name = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if name == b"IHDR":
            width, height, depth, kind = struct.unpack(">IIBB", body[:10])
            if depth != 8 or kind not in (2, 6):
                raise ValueError(f"colour type {kind} at {depth} bits is not read here")
        elif name == b"IDAT":
            idat += body
        pos += 12 + length
    bpp = 3 if kind == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    prev = bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        yield width, bpp, bytes(line)
        prev = line


def main():
    counts = Counter()
    total = 0
    for width, bpp, line in rows(sys.argv[1]):
        for x in range(0, width * bpp, bpp * 4):
            counts[line[x:x + 3]] += 1
            total += 1
    top = counts.most_common(1)[0][1] / total
    if len(counts) < 64 or top > 0.9:
        print(f"{sys.argv[1]}: looks blank ({len(counts)} colours, the commonest on {top:.0%} of the pixels)")
        return 1
    print(f"{sys.argv[1]}: a picture ({len(counts)} colours, the commonest on {top:.0%} of the pixels)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
