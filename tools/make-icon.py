#!/usr/bin/env python3
"""Draws the game's icon in code and writes it as twinfronts.png (256 px) and twinfronts.ico
(256, 48, 32 and 16 px, PNG-compressed entries) into src/TwinFronts/Assets. Run it again after
changing the drawing; nothing is downloaded.

The picture: the two fronts side by side, the sand of the day on the left and the brick red of
the night on the right, in a rounded square, with a white crosshair over the seam."""
import math
import os
import struct
import zlib

SAND = (216, 178, 106)
NIGHT = (92, 30, 38)
EDGE = (24, 28, 34)
WHITE = (245, 245, 240)


def pixel(x, y, size):
    """The colour and cover (0..1) of the point (x, y) of a size x size icon, in pixels."""
    u = (x + 0.5) / size
    v = (y + 0.5) / size
    # Rounded square with a dark rim.
    r = 0.18
    dx = max(abs(u - 0.5) - (0.5 - r), 0.0)
    dy = max(abs(v - 0.5) - (0.5 - r), 0.0)
    outside = math.hypot(dx, dy) - r
    aa = 1.0 / size
    cover = min(1.0, max(0.0, -outside / aa + 0.5))
    if cover <= 0:
        return (0, 0, 0), 0.0
    colour = SAND if u < 0.5 else NIGHT
    if outside > -0.045:
        colour = EDGE
    # Crosshair: a ring and four ticks round the middle.
    d = math.hypot(u - 0.5, v - 0.5)
    ring = abs(d - 0.23) < 0.028
    tick = (abs(u - 0.5) < 0.022 and 0.08 < abs(v - 0.5) < 0.36) or (abs(v - 0.5) < 0.022 and 0.08 < abs(u - 0.5) < 0.36)
    dot = d < 0.035
    if ring or tick or dot:
        colour = WHITE
    return colour, cover


def png(size):
    rows = bytearray()
    for y in range(size):
        rows.append(0)
        for x in range(size):
            # 4x4 supersampling keeps the edges smooth at 16 px.
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(4):
                for sx in range(4):
                    c, a = pixel(x * 4 + sx, y * 4 + sy, size * 4)
                    acc[0] += c[0] * a
                    acc[1] += c[1] * a
                    acc[2] += c[2] * a
                    acc[3] += a
            a = acc[3] / 16
            if acc[3] > 0:
                rows += bytes(round(acc[i] / acc[3]) for i in range(3))
            else:
                rows += b"\0\0\0"
            rows.append(round(a * 255))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def ico(images):
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries = b""
    data = b""
    for size, blob in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(blob), offset + len(data))
        data += blob
    return header + entries + data


def main():
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "TwinFronts", "Assets")
    os.makedirs(out, exist_ok=True)
    big = png(256)
    with open(os.path.join(out, "twinfronts.png"), "wb") as f:
        f.write(big)
    with open(os.path.join(out, "twinfronts.ico"), "wb") as f:
        f.write(ico([(256, big)] + [(s, png(s)) for s in (48, 32, 16)]))


if __name__ == "__main__":
    main()
