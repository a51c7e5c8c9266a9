#!/usr/bin/env python3
"""Builds what a player downloads, from any desktop, for the three desktops. Run by the PlayerPackages target
(Quorvel.Host.targets): `dotnet build GAME.Desktop -t:PlayerPackages`.

For each runtime it publishes the game self-contained and compiled ahead of time, lays the folder out the way that
desktop expects, adds the icon in its format, the licences of everything shipped and a short text for players, and packs:
NAME-linux-x64.tar.gz (a folder with a desktop entry and the icon), NAME-win-x64.zip (a window program: no console opens
beside it) and NAME-osx-arm64.zip (NAME.app beside the text and the licences)."""
import argparse
import json
import os
import pathlib
import plistlib
import shutil
import stat
import struct
import subprocess
import sys
import tarfile
import tempfile
import textwrap
import zipfile

HERE = pathlib.Path(__file__).resolve().parent
NATIVE = {"linux-x64": "libraylib.so", "win-x64": "raylib.dll", "osx-arm64": "libraylib.dylib"}
FONTS_LICENCE = pathlib.Path("Fonts") / "LICENSE-DejaVu.txt"


def fail(message):
    sys.exit(f"package-players: {message}")


def ico(png):
    """An .ico holding the PNG as its one 256 x 256 image (read by every Windows since Vista)."""
    return struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 22) + png


def icns(png):
    """An .icns holding the PNG as its 256 x 256 image."""
    entry = b"ic08" + struct.pack(">I", len(png) + 8) + png
    return b"icns" + struct.pack(">I", len(entry) + 8) + entry


def png_size(png):
    if png[:8] != b"\x89PNG\r\n\x1a\n" or png[12:16] != b"IHDR":
        fail("the icon is not a PNG")
    return struct.unpack(">II", png[16:24])


def game_licence(start):
    """The game's LICENSE: in the program's folder or above it, up to the folder of its repository or solution."""
    for folder in [start, *start.parents]:
        if (folder / "LICENSE").is_file():
            return folder / "LICENSE"
        if (folder / ".git").exists() or any(folder.glob("*.sln*")):
            return None
    return None


def global_packages():
    listed = subprocess.run(["dotnet", "nuget", "locals", "global-packages", "-l"], capture_output=True, text=True, check=True)
    return pathlib.Path(os.environ.get("NUGET_PACKAGES") or listed.stdout.split("global-packages:", 1)[1].strip())


def licences(publish, assembly, project, name, into):
    """Every licence the folder needs: the game's, the framework's, each package's, the runtime's and the fonts'.
    A shipped package whose licence cannot be found stops the packaging: add its text to licences/ beside this script."""
    into.mkdir(parents=True, exist_ok=True)
    game = game_licence(project)
    if game is not None:
        shutil.copyfile(game, into / f"{name}.txt")
    shutil.copyfile(HERE / "licences" / "Quorvel.txt", into / "Quorvel.txt")
    if not (publish / FONTS_LICENCE).is_file():
        fail(f"the publish has no {FONTS_LICENCE.as_posix()} (the window layer's fonts are in every game)")
    shutil.copyfile(publish / FONTS_LICENCE, into / "DejaVu-fonts.txt")
    packages = global_packages()
    deps = json.loads((publish / f"{assembly}.deps.json").read_text(encoding="utf-8"))
    for library, entry in deps["libraries"].items():
        package, version = library.split("/")
        if entry["type"] == "runtimepack":
            runtime = packages / package[len("runtimepack."):].lower() / version
            shutil.copyfile(runtime / "LICENSE.TXT", into / "dotnet-runtime.txt")
            shutil.copyfile(runtime / "THIRD-PARTY-NOTICES.TXT", into / "dotnet-runtime-third-party-notices.txt")
        elif entry["type"] == "package" and not package.startswith("Quorvel"):
            known = HERE / "licences" / f"{package}.txt"
            folder = packages / entry["path"]
            own = [p for p in sorted(folder.glob("*")) if p.is_file() and p.stem.upper() in ("LICENSE", "LICENCE")]
            if known.is_file():
                shutil.copyfile(known, into / f"{package}.txt")
            elif own:
                shutil.copyfile(own[0], into / f"{package}.txt")
            else:
                fail(f"no licence for the package {package} (add licences/{package}.txt beside {pathlib.Path(__file__).name})")


def readme(name, how_to_run, saves, command=None):
    paragraphs = [
        name,
        "Unpack the whole folder anywhere and keep it together; nothing needs installing.",
        f"To play: {how_to_run}",
        *([f"    {command}"] if command else []),
        "Fullscreen: F11 or Alt+Enter. To quit, close the window: the game saves as it quits, and every few seconds while "
        "it plays. The window opens where you left it.",
        f"Your progress lives in {saves}; delete that folder to start again. If something goes wrong, the log and the "
        f"recording of the last run are there too ({name}.log, last-run.replay, last-fault.replay): send them with your report.",
        "licences/ holds the licences of the game and of everything it ships with.",
    ]
    return "\n\n".join(p if p.startswith("    ") else textwrap.fill(p, 100) for p in paragraphs) + "\n"


def executable(path):
    path.chmod(path.stat().st_mode | stat.S_IXUSR | stat.S_IXGRP | stat.S_IXOTH)


def zip_folder(folder, archive):
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
        for path in sorted(folder.rglob("*")):
            info = zipfile.ZipInfo.from_file(path, path.relative_to(folder.parent).as_posix())
            info.create_system = 3  # Unix, so the archive keeps the programs' execute bits
            if path.is_dir():
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                z.writestr(info, path.read_bytes())


def publish(project, rid, into, icon_file):
    command = ["dotnet", "publish", str(project), "-c", "Release", "-r", rid, "--self-contained", "true",
               "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-p:DebugType=none",
               "-p:GenerateDocumentationFile=false", "-o", str(into), "-nologo", "-v", "quiet"]
    if rid.startswith("win"):
        command.append(f"-p:ApplicationIcon={icon_file}")  # the program file's own icon, shown by the file manager
    subprocess.run(command, check=True, stdout=sys.stderr)
    if not (into / NATIVE[rid]).exists():
        fail(f"the publish for {rid} has no {NATIVE[rid]}")


def linux(staging, published, assembly, name, icon):
    shutil.copytree(published, staging)
    shutil.move(staging / assembly, staging / name)
    executable(staging / name)
    (staging / f"{name}.png").write_bytes(icon)
    # Exec and Icon are relative: the text says how to make them this folder's for a menu entry.
    (staging / f"{name}.desktop").write_text(
        f"[Desktop Entry]\nType=Application\nName={name}\nExec={name}\nIcon={name}\nTerminal=false\nCategories=Game;\n",
        encoding="utf-8")
    executable(staging / f"{name}.desktop")
    return readme(name, f"run ./{name} (or double-click it). For an entry in the desktop's menu, run this in the folder:",
                  f"~/.local/share/{name} (settings in ~/.config/{name})",
                  f"sed \"s|^Exec=.*|Exec=\\\"$PWD/{name}\\\"|; s|^Icon=.*|Icon=$PWD/{name}.png|\" {name}.desktop "
                  f"> ~/.local/share/applications/{name}.desktop")


def windows(staging, published, assembly, name, icon):
    shutil.copytree(published, staging)
    shutil.move(staging / f"{assembly}.exe", staging / f"{name}.exe")
    (staging / f"{name}.ico").write_bytes(ico(icon))
    return readme(name, f"double-click {name}.exe.",
                  f"%LOCALAPPDATA%\\{name} (settings in %APPDATA%\\{name})").replace("\n", "\r\n")


def macos(staging, published, assembly, name, icon, version):
    contents = staging / f"{name}.app" / "Contents"
    shutil.copytree(published, contents / "MacOS")
    shutil.move(contents / "MacOS" / assembly, contents / "MacOS" / name)
    executable(contents / "MacOS" / name)
    (contents / "Resources").mkdir(parents=True)
    (contents / "Resources" / f"{name}.icns").write_bytes(icns(icon))
    with open(contents / "Info.plist", "wb") as plist:
        plistlib.dump({
            "CFBundleName": name,
            "CFBundleDisplayName": name,
            "CFBundleIdentifier": "org.quorvel." + "".join(c for c in name.lower() if c.isalnum() or c in ".-"),
            "CFBundleExecutable": name,
            "CFBundleIconFile": f"{name}.icns",
            "CFBundlePackageType": "APPL",
            "CFBundleShortVersionString": version.split("-")[0],
            "CFBundleVersion": version,
            "LSMinimumSystemVersion": "12.0",
            "NSHighResolutionCapable": True,
            "LSApplicationCategoryType": "public.app-category.games",
        }, plist)
    return readme(name, f"open {name}.app. The first time, macOS may refuse an app from outside its store: right-click it and choose "
                  "Open, or allow it under System Settings, Privacy & Security.",
                  f"~/Library/Application Support/{name}")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--project", required=True, type=pathlib.Path, help="the game's desktop program project (.csproj)")
    parser.add_argument("--assembly", required=True, help="the program's assembly name")
    parser.add_argument("--name", required=True, help="the program's name as players see it")
    parser.add_argument("--icon", required=True, type=pathlib.Path, help="the icon, a 256 x 256 PNG")
    parser.add_argument("--version", default="1.0.0")
    parser.add_argument("--out", required=True, type=pathlib.Path)
    parser.add_argument("--rid", action="append", choices=sorted(NATIVE), help="one runtime (repeatable); all three by default")
    args = parser.parse_args()
    icon = args.icon.read_bytes() if args.icon.is_file() else fail(f"{args.icon} is missing")
    if png_size(icon) != (256, 256):
        fail(f"{args.icon} is {'x'.join(map(str, png_size(icon)))}, not 256 x 256")
    project = args.project.resolve()
    out = args.out.resolve()
    out.mkdir(parents=True, exist_ok=True)
    with tempfile.TemporaryDirectory(prefix="package-players-") as work:
        work = pathlib.Path(work)
        icon_file = work / f"{args.name}.ico"
        icon_file.write_bytes(ico(icon))
        for rid in args.rid or ["linux-x64", "win-x64", "osx-arm64"]:
            print(f"package-players: {args.name} for {rid}", file=sys.stderr)
            published = work / rid
            publish(project, rid, published, icon_file)
            staging = out / f"{args.name}-{rid}"
            shutil.rmtree(staging, ignore_errors=True)
            if rid == "linux-x64":
                text = linux(staging, published, args.assembly, args.name, icon)
            elif rid == "win-x64":
                text = windows(staging, published, args.assembly, args.name, icon)
            else:
                text = macos(staging, published, args.assembly, args.name, icon, args.version)
            licences(published, args.assembly, project.parent, args.name, staging / "licences")
            (staging / "README.txt").write_text(text, encoding="utf-8", newline="")
            if rid == "linux-x64":
                with tarfile.open(out / f"{staging.name}.tar.gz", "w:gz") as tar:
                    tar.add(staging, arcname=staging.name)
                print(f"package-players: {out / staging.name}.tar.gz", file=sys.stderr)
            else:
                zip_folder(staging, out / f"{staging.name}.zip")
                print(f"package-players: {out / staging.name}.zip", file=sys.stderr)


if __name__ == "__main__":
    main()
