#!/usr/bin/env python3
"""Fails unless each PNG given is a real picture: not blank and not (nearly) a single colour."""
import struct
import sys
import zlib


def pixels(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError("only 8-bit RGB or RGBA, non-interlaced")
    bpp = 3 if colour == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def main():
    ok = True
    for path in sys.argv[1:]:
        try:
            width, height, bpp, rows = pixels(path)
        except (OSError, ValueError, zlib.error, TypeError) as e:
            print(f"{path}: unreadable: {e}")
            ok = False
            continue
        counts = {}
        for line in rows[::4]:
            for x in range(0, width * bpp, bpp * 4):
                key = (line[x] >> 3, line[x + 1] >> 3, line[x + 2] >> 3)
                counts[key] = counts.get(key, 0) + 1
        total = sum(counts.values())
        top = max(counts.values())
        distinct = len(counts)
        share = top / total
        verdict = distinct >= 16 and share < 0.9
        print(f"{path}: {width}x{height}, {distinct} colours, commonest {share:.0%}: {'ok' if verdict else 'BLANK OR UNIFORM'}")
        ok = ok and verdict
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
