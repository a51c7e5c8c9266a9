"""Checks the framework's packages: each has its readme, XML documentation, licence, symbols and the package
references between them, and nothing else was packed (the game and the samples stay unpacked)."""
import pathlib
import sys
import xml.etree.ElementTree as ET
import zipfile

EXPECTED = {
    "Quorvel.Engine": ("Engine", {"StbImageSharp", "SharpGLTF.Core", "NVorbis"}),
    "Quorvel.Engine.Raylib": ("Engine.Raylib", {"Quorvel.Engine", "Raylib-cs"}),
    "Quorvel": ("Quorvel", {"Quorvel.Engine"}),
    "Quorvel.Host": ("Quorvel.Host", {"Quorvel.Engine.Raylib"}),
}
OPTIONAL = {"Quorvel.Templates"}

folder = pathlib.Path(sys.argv[1])
found = {}
for nupkg in sorted(folder.glob("*.nupkg")):
    with zipfile.ZipFile(nupkg) as z:
        nuspec_name = next(n for n in z.namelist() if n.endswith(".nuspec"))
        nuspec = ET.fromstring(z.read(nuspec_name))
        ns = {"n": nuspec.tag.split("}")[0].strip("{")}
        meta = nuspec.find("n:metadata", ns)
        pid = meta.findtext("n:id", namespaces=ns)
        version = meta.findtext("n:version", namespaces=ns)
        found[pid] = version
        if pid in OPTIONAL:
            continue
        if pid not in EXPECTED:
            sys.exit(f"{nupkg.name}: not a framework package; mark its project IsPackable false")
        assembly, deps = EXPECTED[pid]
        names = set(z.namelist())
        # The shell brings every game the players' packages target, its script and the licences it adds.
        shell = ("build/Quorvel.Host.targets", "build/package-players.py", "build/licences/DejaVu-fonts.txt") if pid == "Quorvel.Host" else ()
        for need in ("README.md", f"lib/net10.0/{assembly}.dll", f"lib/net10.0/{assembly}.xml", *shell):
            if need not in names:
                sys.exit(f"{nupkg.name}: {need} missing")
        for field in ("description", "license", "readme", "authors"):
            if not (meta.findtext(f"n:{field}", namespaces=ns) or "").strip():
                sys.exit(f"{nupkg.name}: no {field}")
        got = {d.get("id") for d in meta.iter(f"{{{ns['n']}}}dependency")}
        if got != deps:
            sys.exit(f"{nupkg.name}: depends on {sorted(got)}, expected {sorted(deps)}")
        if not (folder / f"{pid}.{version}.snupkg").exists():
            sys.exit(f"{nupkg.name}: no symbols package")
missing = set(EXPECTED) - set(found)
if missing:
    sys.exit(f"packages missing: {sorted(missing)}")
if len(set(found.values())) != 1:
    sys.exit(f"packages disagree on the version: {found}")
print("packages: " + ", ".join(f"{k} {v}" for k, v in sorted(found.items())))
