#!/usr/bin/env python3
"""zipdir.py OUT.zip DIR: zips DIR (as its own top folder) keeping the executable bits, which macOS and Linux unzip honour."""
import os
import sys
import zipfile

out, folder = sys.argv[1], sys.argv[2].rstrip("/")
base = os.path.dirname(folder)
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(root, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
