#!/usr/bin/env python3
"""Checks the Windows archive: the program, the native raylib, the runtime, the assets, and that
Gubbo.exe is a 64-bit Windows GUI program (no console window) whose icon resource is our icon.

Usage: check_windows_zip.py ZIP TOP_FOLDER ICON_PNG    prints a summary; exit 1 with the faults
"""
import struct
import sys
import zipfile

NEEDED = ["Gubbo.exe", "Gubbo.Desktop.dll", "raylib.dll", "Raylib-cs.dll", "coreclr.dll", "hostfxr.dll",
          "README.txt", "LICENSE-wqy-microhei.txt", "assets/scenes/MenuScene.yaml", "assets/scenes/GameScene.yaml",
          "assets/fonts/wqy-microhei.ttf", "assets/resources/My/lang.txt", "assets/icon/gubbo-256.png"]
RT_ICON, RT_GROUP_ICON = 3, 14


def resources(pe):
    """{type id: [data bytes]} from the executable's resource section."""
    if pe[:2] != b"MZ":
        raise ValueError("Gubbo.exe is not an executable")
    off = struct.unpack_from("<I", pe, 0x3C)[0]
    if pe[off:off + 4] != b"PE\0\0":
        raise ValueError("Gubbo.exe has no PE header")
    machine, sections = struct.unpack_from("<HH", pe, off + 4)
    if machine != 0x8664:
        raise ValueError(f"Gubbo.exe is not x64 (machine {machine:#x})")
    opt_size = struct.unpack_from("<H", pe, off + 20)[0]
    opt = off + 24
    if struct.unpack_from("<H", pe, opt + 68)[0] != 2:
        raise ValueError("Gubbo.exe would open a console window (not a Windows GUI program)")
    rsrc_rva = struct.unpack_from("<I", pe, opt + 112 + 2 * 8)[0]  # data directory 2: resources
    table = opt + opt_size
    for i in range(sections):
        name, vsize, va, rsize, raw = struct.unpack_from("<8sIIII", pe, table + 40 * i)
        if va <= rsrc_rva < va + max(vsize, rsize):
            base = raw + (rsrc_rva - va)
            delta = va - raw
            break
    else:
        return {}

    def entries(d):
        named, ids = struct.unpack_from("<HH", pe, base + d + 12)
        for k in range(named + ids):
            ident, target = struct.unpack_from("<II", pe, base + d + 16 + 8 * k)
            yield ident, target

    def leaves(target):
        if target & 0x80000000:
            for _, t in entries(target & 0x7FFFFFFF):
                yield from leaves(t)
        else:
            rva, size = struct.unpack_from("<II", pe, base + target)
            yield pe[rva - delta:rva - delta + size]

    found = {}
    for ident, target in entries(0):
        found[ident] = list(leaves(target))
    return found


def main():
    path, top, icon_path = sys.argv[1:4]
    faults = []
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        for n in NEEDED:
            if f"{top}/{n}" not in names:
                faults.append(f"missing {top}/{n}")
        exe = z.read(f"{top}/Gubbo.exe") if f"{top}/Gubbo.exe" in names else b""
        raylib = z.read(f"{top}/raylib.dll") if f"{top}/raylib.dll" in names else b""
    if raylib[:2] != b"MZ":
        faults.append("raylib.dll is not a Windows library")
    if exe:
        try:
            res = resources(exe)
            icon = open(icon_path, "rb").read()
            if not res.get(RT_GROUP_ICON):
                faults.append("Gubbo.exe has no icon group resource")
            if icon not in res.get(RT_ICON, []):
                faults.append("Gubbo.exe's icon is not assets/icon/gubbo-256.png")
        except (ValueError, struct.error) as e:
            faults.append(str(e))
    if faults:
        print("\n".join(faults))
        return 1
    print(f"{len(names)} files: Gubbo.exe (x64 GUI program, our icon), raylib.dll, the runtime, assets")
    return 0


if __name__ == "__main__":
    sys.exit(main())
