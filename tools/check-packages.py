"""Checks the layout of the packages tools/package.sh wrote: check-packages.py DIST VERSION.

Per package: the files a player needs are where the program looks for them, the native raylib
library is the one for that system and processor, the Windows program is a GUI-subsystem
executable carrying an icon, the macOS bundle has its Info.plist, icon and content inside, the
programs that run under a JIT (Windows, macOS) carry the game's runtime settings, and no package
carries debugging symbols or XML documentation. One line per problem; exit 1 if any.
"""
import os
import plistlib
import struct
import sys
import tarfile
import zipfile

problems = []


def problem(package, text):
    problems.append(f"{package}: {text}")


def elf_machine(data):
    return struct.unpack_from("<H", data, 18)[0] if data[:4] == b"\x7fELF" else None


def macho_cpu(data):
    if data[:4] != b"\xcf\xfa\xed\xfe":
        return None
    return {0x01000007: "x64", 0x0100000C: "arm64"}.get(struct.unpack_from("<I", data, 4)[0], "other")


def macho_signed(data):
    """Whether a Mach-O file carries a code signature (LC_CODE_SIGNATURE): Apple silicon starts no
    program without one, even an ad-hoc one."""
    ncmds = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, offset)
        if cmd == 0x1D:
            return True
        offset += size
    return False


def pe_info(data):
    """(machine, subsystem, has an icon group resource) of a PE file, or None."""
    if data[:2] != b"MZ":
        return None
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return None
    machine, sections = struct.unpack_from("<HH", data, pe + 4)
    opt_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    rsrc_rva = struct.unpack_from("<I", data, opt + 112 + 2 * 8)[0]  # PE32+: data directory 2
    icon = False
    table = opt + opt_size
    for i in range(sections):
        name, vsize, vaddr, rsize, raw = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if vaddr <= rsrc_rva < vaddr + max(vsize, rsize) and rsrc_rva:
            base = raw + (rsrc_rva - vaddr)
            named, ids = struct.unpack_from("<HH", data, base + 12)
            for e in range(named + ids):
                type_id = struct.unpack_from("<I", data, base + 16 + 8 * e)[0]
                icon |= type_id == 14  # RT_GROUP_ICON
    return machine, subsystem, icon


def entries(path):
    """name -> (bytes or None for a folder, executable?)"""
    files = {}
    if path.endswith(".tar.gz"):
        with tarfile.open(path) as t:
            for m in t.getmembers():
                files[m.name] = (t.extractfile(m).read() if m.isfile() else None, bool(m.mode & 0o100))
    else:
        with zipfile.ZipFile(path) as z:
            for i in z.infolist():
                mode = i.external_attr >> 16
                files[i.filename.rstrip("/")] = (None if i.is_dir() else z.read(i), bool(mode & 0o100))
    return files


def common(package, files, content_dir):
    for name in files:
        if name.endswith((".pdb", ".xml", ".dbg")):
            problem(package, f"carries {name}")
    for needed in ("Resources/Scenes/boot.template.jsonc", "Fonts", "icon.png"):
        if f"{content_dir}/{needed}" not in files:
            problem(package, f"no {content_dir}/{needed}")


# Without it the JIT compiled hot physics loops in the middle of play (see PorterRun.App.csproj).
JIT_SETTING = b'"System.Runtime.TieredCompilation.CallCountingDelayMs": 0'


def jit_settings(package, exe):
    if exe and JIT_SETTING not in exe[0]:
        problem(package, "the program does not carry the game's runtime settings (call counting from the start)")


def check(dist, version):
    seen = 0
    for rid in ("linux-x64", "win-x64", "osx-arm64", "osx-x64"):
        top = f"porter-run-{version}-{rid}"
        path = os.path.join(dist, top + (".tar.gz" if rid == "linux-x64" else ".zip"))
        package = os.path.basename(path)
        if not os.path.exists(path):
            problem(package, "missing")
            continue
        seen += 1
        files = entries(path)
        if rid == "linux-x64":
            exe, lib = files.get(f"{top}/PorterRun"), files.get(f"{top}/libraylib.so")
            if not exe or elf_machine(exe[0]) != 62 or not exe[1]:
                problem(package, "PorterRun is not an executable x86-64 ELF program")
            if not lib or elf_machine(lib[0]) != 62:
                problem(package, "libraylib.so is not an x86-64 library")
            for extra in ("porter-run.desktop", "porter-run.png"):
                if f"{top}/{extra}" not in files:
                    problem(package, f"no {extra}")
            desktop = files.get(f"{top}/porter-run.desktop", (b"", False))[0] or b""
            if b"[Desktop Entry]" not in desktop or b"Exec=" not in desktop:
                problem(package, "porter-run.desktop is not a desktop entry")
            common(package, files, f"{top}/content")
        elif rid == "win-x64":
            exe, lib = files.get(f"{top}/PorterRun.exe"), files.get(f"{top}/raylib.dll")
            info = pe_info(exe[0]) if exe else None
            if info is None or info[0] != 0x8664:
                problem(package, "PorterRun.exe is not an x64 Windows program")
            else:
                if info[1] != 2:
                    problem(package, f"PorterRun.exe has subsystem {info[1]}, not 2 (GUI)")
                if not info[2]:
                    problem(package, "PorterRun.exe carries no icon")
            if not lib or (pe_info(lib[0]) or (0,))[0] != 0x8664:
                problem(package, "raylib.dll is not an x64 Windows library")
            jit_settings(package, exe)
            dlls = [n for n in files if n.endswith(".dll") and n != f"{top}/raylib.dll"]
            if dlls:
                problem(package, f"not a single file: {dlls[:3]}")
            common(package, files, f"{top}/content")
        else:
            arch = rid.split("-")[1]
            app = f"{top}/Porter Run.app/Contents"
            exe, lib = files.get(f"{app}/MacOS/PorterRun"), files.get(f"{app}/MacOS/libraylib.dylib")
            if not exe or macho_cpu(exe[0]) != arch or not exe[1]:
                problem(package, f"Contents/MacOS/PorterRun is not an executable {arch} Mach-O program")
            if not lib or macho_cpu(lib[0]) != arch:
                problem(package, f"libraylib.dylib is not a {arch} library")
            jit_settings(package, exe)
            if arch == "arm64" and exe and lib and not (macho_signed(exe[0]) and macho_signed(lib[0])):
                problem(package, "an arm64 program or library without a code signature (Apple silicon would not start it)")
            plist = files.get(f"{app}/Info.plist")
            try:
                info = plistlib.loads(plist[0]) if plist else {}
            except Exception as e:  # noqa: BLE001 - any parse failure is the finding
                problem(package, f"Info.plist does not parse: {e}")
                info = {}
            if info.get("CFBundleExecutable") != "PorterRun":
                problem(package, "Info.plist does not name PorterRun as the executable")
            if info.get("CFBundleShortVersionString") != version:
                problem(package, f"Info.plist version is {info.get('CFBundleShortVersionString')}, not {version}")
            icon = info.get("CFBundleIconFile", "")
            icns = files.get(f"{app}/Resources/{icon}.icns")
            if not icns or icns[0][:4] != b"icns":
                problem(package, f"no icon Contents/Resources/{icon}.icns")
            common(package, files, f"{app}/MacOS/content")
        size = os.path.getsize(path)
        print(f"package {package} {size / 1048576:.1f} MiB")
    return seen


if __name__ == "__main__":
    n = check(sys.argv[1], sys.argv[2])
    for p in problems:
        print(p, file=sys.stderr)
    if problems:
        sys.exit(1)
    print(f"check-packages: {n} packages laid out as they should be")
