"""Writes a macOS .icns file from PNG images: icns.py OUT TYPE=PNG ...

An .icns is a big-endian header ('icns', total length) followed by one element per image
(four-letter type, element length, data); every type used here holds a PNG as it is.
"""
import struct
import sys


def main(out, entries):
    elements = b""
    for entry in entries:
        kind, path = entry.split("=", 1)
        if len(kind) != 4:
            sys.exit(f"icns: type {kind!r} is not four letters")
        with open(path, "rb") as f:
            data = f.read()
        elements += kind.encode("ascii") + struct.pack(">I", 8 + len(data)) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(elements)) + elements)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2:])
