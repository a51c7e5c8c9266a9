"""Checks that every public member in the reference site's metadata has a summary a reader sees.

The compiler's missing-comment error (CS1591) passes a comment with no <summary> and a positional record's properties
when the record documents no <param> for them; docfx then shows a blank. Reads the metadata folder docfx writes
(docs/reference/api) line by line, so it needs no YAML library. Prints the share per assembly."""
import collections
import pathlib
import sys

folder = pathlib.Path(sys.argv[1])
members = collections.Counter()
documented = collections.Counter()
blank = []


def close(item):
    if item is None or item.get("type") == "Namespace" or "path" not in item:
        return
    assembly = item.get("assembly", "?")
    members[assembly] += 1
    if item.get("summary"):
        documented[assembly] += 1
    else:
        blank.append(f"{assembly}: {item['uid']} ({item.get('type')}) at {item['path']}:{item.get('line', '?')}")


for file in sorted(folder.glob("*.yml")):
    if file.name == "toc.yml":
        continue
    item = None
    field = None
    for line in file.read_text(encoding="utf-8").splitlines():
        if line.startswith("references:"):
            break
        if line.startswith("- uid: "):
            close(item)
            item, field = {"uid": line[len("- uid: "):].strip()}, None
            continue
        if item is None:
            continue
        if line.startswith("  ") and not line.startswith("   ") and ":" in line:
            key, _, value = line[2:].partition(":")
            value = value.strip()
            field = key
            if key == "type":
                item["type"] = value
            elif key == "summary":
                item["summary"] = value not in ("", ">-", "|-", "''", '""') or None
                field = "summary" if not item["summary"] else None
            elif key == "assemblies":
                field = "assemblies"
        elif field == "summary" and line.strip():
            item["summary"] = True
            field = None
        elif field == "assemblies" and line.strip().startswith("- ") and "assembly" not in item:
            item["assembly"] = line.strip()[2:]
        elif line.startswith("    path: "):
            item["path"] = line[len("    path: "):].strip()
        elif line.startswith("    startLine: "):
            item["line"] = int(line[len("    startLine: "):]) + 1
    close(item)

if not members:
    sys.exit(f"no members found in {folder}")
for assembly in sorted(members):
    print(f"{assembly}: {documented[assembly]} of {members[assembly]} public members have a summary "
          f"({100 * documented[assembly] / members[assembly]:.1f} %)")
if blank:
    print("\n".join(["members the reference shows with no summary:", *blank]), file=sys.stderr)
    sys.exit(1)
