#!/usr/bin/env python3
"""Lists the product's types that no coverage report saw run: a type counts as run when any line of it
(its lambdas and iterators included) was hit in any report. Usage: never_run.py REPORT.xml... > list.md"""
import sys
import xml.etree.ElementTree as ET
from collections import defaultdict

hit = defaultdict(int)     # (assembly, type) -> lines hit
lines = defaultdict(int)   # (assembly, type) -> lines
files = {}
for path in sys.argv[1:]:
    # Coverlet's own output, read without any entity expansion (ElementTree resolves no external entities).
    root = ET.parse(path).getroot()
    for package in root.iter("package"):
        assembly = package.get("name")
        for cls in package.iter("class"):
            # Closures and state machines ("Type/<Open>d__20", "Type/<>c") belong to the type that declares them.
            name = cls.get("name").split("/")[0]
            key = (assembly, name)
            files[key] = cls.get("filename")
            for line in cls.iter("line"):
                lines[key] += 1
                if int(line.get("hits", "0")) > 0:
                    hit[key] += 1

never = sorted(k for k in lines if lines[k] > 0 and hit[k] == 0)
by_assembly = defaultdict(list)
for key in never:
    by_assembly[key[0]].append(key)
total_types = len([k for k in lines if lines[k] > 0])
covered = sum(hit.values())
print(f"# Types no test ran\n\n{len(never)} of {total_types} types with code never ran; "
      f"{covered} of {sum(lines.values())} lines ran ({100.0 * covered / max(1, sum(lines.values())):.1f} %).\n")
for assembly in sorted(by_assembly):
    print(f"## {assembly} ({len(by_assembly[assembly])})\n")
    for _, name in by_assembly[assembly]:
        print(f"- `{name}` ({lines[(assembly, name)]} lines) {files[(assembly, name)]}")
    print()
