#!/usr/bin/env python3
"""Checks the layout of the packages tools/package.sh wrote: check_package.py DIST VERSION [RID...]."""
import io
import plistlib
import struct
import sys
import tarfile
import zipfile

PNG = b"\x89PNG\r\n\x1a\n"
# Machine field of a ReadyToRun image: the processor, xor a value for the target system.
MACHINE = {"linux-x64": 0x8664 ^ 0x7B79, "win-x64": 0x8664, "osx-x64": 0x8664 ^ 0x4644, "osx-arm64": 0xAA64 ^ 0x4644}
MACHO_CPU = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}


def fail(message):
    print(f"check_package: {message}")
    sys.exit(1)


def png_size(data):
    if data[:8] != PNG or data[12:16] != b"IHDR":
        fail("not a PNG")
    return struct.unpack(">II", data[16:24])


class Pe:
    """Just enough of a PE file: its machine, subsystem, sections, resources and CLI header."""

    def __init__(self, data, name):
        self.d = d = data
        if d[:2] != b"MZ":
            fail(f"{name} is not a PE file")
        pe = struct.unpack_from("<I", d, 0x3C)[0]
        if d[pe:pe + 4] != b"PE\0\0":
            fail(f"{name} has no PE header")
        self.machine, nsec = struct.unpack_from("<HH", d, pe + 4)
        optsize = struct.unpack_from("<H", d, pe + 20)[0]
        opt = pe + 24
        magic = struct.unpack_from("<H", d, opt)[0]
        self.subsystem = struct.unpack_from("<H", d, opt + 68)[0]
        self.dirs = opt + (96 if magic == 0x10B else 112)
        self.sections = []
        for i in range(nsec):
            s = opt + optsize + 40 * i
            vsize, va, rsize, raw = struct.unpack_from("<IIII", d, s + 8)
            self.sections.append((va, max(vsize, rsize), raw))

    def directory(self, index):
        return struct.unpack_from("<II", self.d, self.dirs + 8 * index)

    def offset(self, rva):
        for va, size, raw in self.sections:
            if va <= rva < va + size:
                return rva - va + raw
        fail(f"address {rva:#x} lies in no section")

    def resources(self):
        rva, _ = self.directory(2)
        if rva == 0:
            return {}
        base = self.offset(rva)
        found = {}

        def walk(at, path):
            named, ids = struct.unpack_from("<HH", self.d, at + 12)
            for k in range(named + ids):
                key, target = struct.unpack_from("<II", self.d, at + 16 + 8 * k)
                key = "name" if key & 0x80000000 else key
                if target & 0x80000000:
                    walk(base + (target & 0x7FFFFFFF), path + [key])
                else:
                    data_rva, size = struct.unpack_from("<II", self.d, base + target)
                    start = self.offset(data_rva)
                    found[tuple(path + [key])] = self.d[start:start + size]

        walk(base, [])
        return found

    def is_ready_to_run(self):
        rva, _ = self.directory(14)
        if rva == 0:
            return False
        cli = self.offset(rva)
        native_rva = struct.unpack_from("<I", self.d, cli + 64)[0]  # ManagedNativeHeader
        return native_rva != 0


def check_ready_to_run(data, rid, name):
    pe = Pe(data, name)
    if not pe.is_ready_to_run():
        fail(f"{name} for {rid} is plain IL, not ReadyToRun")
    if pe.machine != MACHINE[rid]:
        fail(f"{name} is compiled for machine {pe.machine:#x}, not {rid}")


def check_icns(data):
    if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
        fail("the .icns file's header does not match its length")
    at, types = 8, {}
    while at < len(data):
        kind, size = data[at:at + 4].decode("ascii"), struct.unpack(">I", data[at + 4:at + 8])[0]
        if size < 8 or at + size > len(data):
            fail(f"the .icns entry {kind} runs past the file")
        types[kind] = data[at + 8:at + size]
        at += size
    if png_size(types.get("ic08", b"")) != (256, 256):
        fail("the .icns file has no 256-pixel PNG (ic08)")


def check_linux(path, version, rid):
    top = f"plumfield-{version}-{rid}"
    with tarfile.open(path) as tar:
        members = {m.name: m for m in tar.getmembers()}
        for name in (f"{top}/plumfield", f"{top}/game/Plumfield"):
            if name not in members or not members[name].mode & 0o111:
                fail(f"{path}: {name} is missing or not executable")
        read = lambda name: tar.extractfile(members[name]).read() if name in members else fail(f"{path}: no {name}")
        if png_size(read(f"{top}/plumfield.png")) != (256, 256):
            fail("the Linux icon is not 256 pixels square")
        entry = dict(line.split("=", 1) for line in read(f"{top}/plumfield.desktop").decode().splitlines() if "=" in line)
        if entry.get("Type") != "Application" or entry.get("Name") != "Plumfield" or "Exec" not in entry:
            fail(f"the desktop entry is incomplete: {entry}")
        check_ready_to_run(read(f"{top}/game/Plumfield.dll"), rid, "Plumfield.dll")


def check_windows(path, version, rid):
    top = f"plumfield-{version}-{rid}"
    with zipfile.ZipFile(path) as z:
        exe = Pe(z.read(f"{top}/Plumfield.exe"), "Plumfield.exe")
        if exe.subsystem != 2:
            fail(f"Plumfield.exe is not a windowed program (subsystem {exe.subsystem})")
        resources = exe.resources()
        groups = [v for k, v in resources.items() if k[0] == 14]
        if len(groups) != 1:
            fail("Plumfield.exe carries no icon group")
        group = groups[0]
        count = struct.unpack_from("<H", group, 4)[0]
        icons = {k[1]: v for k, v in resources.items() if k[0] == 3}
        sizes = set()
        for i in range(count):
            width, _, _, _, _, _, size, icon_id = struct.unpack_from("<BBBBHHIH", group, 6 + 14 * i)
            image = icons.get(icon_id)
            if image is None or len(image) != size or image[:8] != PNG:
                fail(f"icon {icon_id} of Plumfield.exe's group is missing or damaged")
            sizes.add(width or 256)
        if 256 not in sizes or 16 not in sizes:
            fail(f"Plumfield.exe's icon lacks the 16- or 256-pixel picture: {sorted(sizes)}")
        check_ready_to_run(z.read(f"{top}/Plumfield.dll"), rid, "Plumfield.dll")
        for name in ("raylib.dll", "e_sqlite3.dll"):
            z.getinfo(f"{top}/{name}")


def check_mac(path, version, rid):
    contents = "Plumfield.app/Contents"
    with zipfile.ZipFile(path) as z:
        info = plistlib.loads(z.read(f"{contents}/Info.plist"))
        if info.get("CFBundleShortVersionString") != version or info.get("CFBundleVersion") != version:
            fail(f"Info.plist names version {info.get('CFBundleShortVersionString')}, not {version}")
        exe = f"{contents}/MacOS/{info['CFBundleExecutable']}"
        member = z.getinfo(exe)
        if not (member.external_attr >> 16) & 0o111:
            fail(f"{exe} is not executable in the archive")
        program = z.read(exe)
        magic, cpu = struct.unpack_from("<II", program)
        if magic != 0xFEEDFACF or cpu != MACHO_CPU[rid]:
            fail(f"{exe} is not a 64-bit Mach-O program for {rid}")
        # macOS on Apple processors runs no program without a signature (an ad-hoc one will do).
        commands, at = [], 32
        for _ in range(struct.unpack_from("<I", program, 16)[0]):
            command, size = struct.unpack_from("<II", program, at)
            commands.append(command)
            at += size
        if 0x1D not in commands:
            fail(f"{exe} carries no code signature")
        check_icns(z.read(f"{contents}/Resources/{info['CFBundleIconFile']}"))
        check_ready_to_run(z.read(f"{contents}/MacOS/Plumfield.dll"), rid, "Plumfield.dll")
        z.getinfo(f"{contents}/MacOS/libraylib.dylib")


def main():
    if len(sys.argv) < 3:
        fail("usage: check_package.py DIST VERSION [RID...]")
    dist, version = sys.argv[1], sys.argv[2]
    rids = sys.argv[3:] or ["linux-x64", "win-x64", "osx-x64", "osx-arm64"]
    for rid in rids:
        ext = "tar.gz" if rid.startswith("linux") else "zip"
        path = f"{dist}/plumfield-{version}-{rid}.{ext}"
        {"linux": check_linux, "win": check_windows, "osx": check_mac}[rid.split("-")[0]](path, version, rid)
        print(f"check_package: {path} is complete")


if __name__ == "__main__":
    main()
