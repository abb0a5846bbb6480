"""Zips a folder deterministically: zipdir.py PARENT NAME OUT.

Entries are sorted, dated 1980-01-01 and keep only the executable bit, so the same tree gives
the same bytes, and the programs inside stay runnable once unpacked (macOS Archive Utility and
unzip both honour the Unix mode).
"""
import os
import sys
import zipfile


def main(parent, name, out):
    paths = []
    for here, dirs, files in os.walk(os.path.join(parent, name)):
        dirs.sort()
        for d in dirs:
            paths.append(os.path.join(here, d))
        for f in sorted(files):
            paths.append(os.path.join(here, f))
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for path in sorted(paths):
            arc = os.path.relpath(path, parent)
            if os.path.isdir(path):
                info = zipfile.ZipInfo(arc + "/", (1980, 1, 1, 0, 0, 0))
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, b"")
                continue
            info = zipfile.ZipInfo(arc, (1980, 1, 1, 0, 0, 0))
            mode = 0o755 if os.access(path, os.X_OK) else 0o644
            info.external_attr = (0o100000 | mode) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)


if __name__ == "__main__":
    main(*sys.argv[1:4])
