#!/usr/bin/env python3
"""Lists the product's types that no coverage report saw run: a type counts as run when any line of it
(its lambdas and iterators included) was hit in any report. Usage: never_run.py REPORT.xml... > list.md"""
import sys
import xml.etree.ElementTree as ET
from collections import defaultdict

# Sets of (file, line number): several reports (test processes run side by side) see the same lines.
hit = defaultdict(set)     # (assembly, type) -> lines hit
lines = defaultdict(set)   # (assembly, type) -> lines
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
                at = (files[key], line.get("number"))
                lines[key].add(at)
                if int(line.get("hits", "0")) > 0:
                    hit[key].add(at)

never = sorted(k for k in lines if lines[k] and not hit[k])
by_assembly = defaultdict(list)
for key in never:
    by_assembly[key[0]].append(key)
total_types = len([k for k in lines if lines[k]])
covered = sum(len(h) for h in hit.values())
all_lines = sum(len(l) for l in lines.values())
print(f"# Types no test ran\n\n{len(never)} of {total_types} types with code never ran; "
      f"{covered} of {all_lines} lines ran ({100.0 * covered / max(1, all_lines):.1f} %).\n")
for assembly in sorted(by_assembly):
    print(f"## {assembly} ({len(by_assembly[assembly])})\n")
    for _, name in by_assembly[assembly]:
        print(f"- `{name}` ({len(lines[(assembly, name)])} lines) {files[(assembly, name)]}")
    print()
