"""Checks the players' packages of one game as a player's desktop would read them, from the archives alone:

    python3 .ci/check_players.py FOLDER NAME [RID ...]      # all three runtimes unless named

Each archive holds one folder NAME-RID with README.txt and licences/ (the framework's, the fonts', the runtime's and
one for every package the program's deps.json names). Linux: the program (executable), libraylib.so, a desktop entry
and a 256 x 256 PNG icon. Windows: a window-subsystem program with its icon inside, raylib.dll and an .ico. macOS:
NAME.app whose Info.plist names an executable, an icon and a bundle identifier that are there, the executable arm64 and
signed (an arm64 Mac runs no unsigned code), libraylib.dylib beside it."""
import configparser
import io
import json
import plistlib
import struct
import sys
import tarfile
import zipfile

folder, name = sys.argv[1], sys.argv[2]
rids = sys.argv[3:] or ["linux-x64", "win-x64", "osx-arm64"]
ALWAYS = {"Quorvel.txt", "DejaVu-fonts.txt", "dotnet-runtime.txt", "dotnet-runtime-third-party-notices.txt"}


def fail(message):
    sys.exit(f"{name}: {message}")


class Archive:
    """The files of a tar.gz or zip by path, with their Unix modes."""

    def __init__(self, path):
        self.files, self.modes = {}, {}
        if path.endswith(".tar.gz"):
            with tarfile.open(path) as tar:
                for member in tar.getmembers():
                    if member.isfile():
                        self.files[member.name] = tar.extractfile(member).read()
                        self.modes[member.name] = member.mode
        else:
            with zipfile.ZipFile(path) as z:
                for info in z.infolist():
                    if not info.is_dir():
                        self.files[info.filename] = z.read(info)
                        self.modes[info.filename] = info.external_attr >> 16

    def need(self, path, executable=False):
        if path not in self.files:
            fail(f"{path} is missing")
        if executable and not self.modes[path] & 0o111:
            fail(f"{path} is not executable")
        return self.files[path]


def png_size(data, what):
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{what} is not a PNG")
    return struct.unpack(">II", data[16:24])


def check_licences(archive, top, deps):
    licences = {p[len(top) + len("licences/"):] for p in archive.files if p.startswith(f"{top}licences/")}
    packages = {f"{library.split('/')[0]}.txt" for library, entry in json.loads(deps)["libraries"].items()
                if entry["type"] == "package" and not library.startswith("Quorvel")}
    missing = (ALWAYS | packages) - licences
    if missing:
        fail(f"{top}licences/ lacks {sorted(missing)}")
    if any(not archive.files[f"{top}licences/{text}"].strip() for text in licences):
        fail(f"{top}licences/ holds an empty file")
    archive.need(f"{top}README.txt")


def linux(archive, top):
    archive.need(f"{top}{name}", executable=True)
    archive.need(f"{top}libraylib.so")
    entry = configparser.ConfigParser(interpolation=None)
    entry.optionxform = str
    entry.read_string(archive.need(f"{top}{name}.desktop").decode("utf-8"))
    desktop = entry["Desktop Entry"]
    if desktop.get("Type") != "Application" or desktop.get("Name") != name or desktop.get("Exec") != name:
        fail(f"the desktop entry is not an application named and run as {name}: {dict(desktop)}")
    if png_size(archive.need(f"{top}{desktop.get('Icon')}.png"), "the icon") != (256, 256):
        fail("the icon is not 256 x 256")
    return deps_of(archive, top)


def windows(archive, top):
    exe = archive.need(f"{top}{name}.exe")
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    if exe[pe:pe + 4] != b"PE\0\0":
        fail(f"{name}.exe is not a Windows program")
    optional = pe + 24
    subsystem = struct.unpack_from("<H", exe, optional + 68)[0]
    if subsystem != 2:
        fail(f"{name}.exe is subsystem {subsystem}, not a window program (2): it would open a console window")
    directories = optional + (112 if struct.unpack_from("<H", exe, optional)[0] == 0x20B else 96)
    if struct.unpack_from("<II", exe, directories + 8 * 2)[1] == 0 or b"\x89PNG" not in exe:
        fail(f"{name}.exe carries no icon")
    archive.need(f"{top}raylib.dll")
    if archive.need(f"{top}{name}.ico")[:4] != b"\0\0\1\0":
        fail(f"{name}.ico is not an icon")
    return deps_of(archive, top)


def macos(archive, top):
    contents = f"{top}{name}.app/Contents/"
    plist = plistlib.loads(archive.need(f"{contents}Info.plist"))
    if plist.get("CFBundlePackageType") != "APPL" or not plist.get("CFBundleIdentifier") or not plist.get("CFBundleVersion"):
        fail(f"Info.plist is not an application's: {plist}")
    program = archive.need(f"{contents}MacOS/{plist['CFBundleExecutable']}", executable=True)
    magic, cpu, _, _, commands = struct.unpack_from("<IiiII", program, 0)
    if magic != 0xFEEDFACF or cpu != 0x0100000C:
        fail(f"{plist['CFBundleExecutable']} is not an arm64 program")
    offset, signed = 32, False
    for _ in range(commands):
        command, size = struct.unpack_from("<II", program, offset)
        signed |= command == 0x1D  # LC_CODE_SIGNATURE
        offset += size
    if not signed:
        fail(f"{plist['CFBundleExecutable']} is not signed: an arm64 Mac would refuse to start it")
    if archive.need(f"{contents}Resources/{plist['CFBundleIconFile']}")[:4] != b"icns":
        fail("the bundle's icon is not an .icns")
    archive.need(f"{contents}MacOS/libraylib.dylib")
    return deps_of(archive, f"{contents}MacOS/")


def deps_of(archive, prefix):
    found = [p for p in archive.files if p.startswith(prefix) and p.endswith(".deps.json") and "/" not in p[len(prefix):]]
    if len(found) != 1:
        fail(f"{prefix} holds {len(found)} .deps.json files, not one")
    return archive.files[found[0]]


for rid in rids:
    top = f"{name}-{rid}/"
    archive = Archive(f"{folder}/{name}-{rid}.{'tar.gz' if rid == 'linux-x64' else 'zip'}")
    if any(not p.startswith(top) for p in archive.files):
        fail(f"the {rid} archive has files outside {top}")
    deps = {"linux-x64": linux, "win-x64": windows, "osx-arm64": macos}[rid](archive, top)
    check_licences(archive, top, deps)
    print(f"{name}-{rid}: {len(archive.files)} files, {sum(map(len, archive.files.values())) // 2**20} MB unpacked, layout, "
          "native library, icon and licences as a player's desktop expects")
