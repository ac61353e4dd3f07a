# Shared by the package scripts: the version, the self-contained publish and the copyright file.
# Sourced from the project root.

# The one version of the project (Directory.Build.props).
moonrun_version() {
  dotnet msbuild src/Moonrun.Desktop/Moonrun.Desktop.csproj -getProperty:MoonrunVersion | tr -d '[:space:]'
}

# What the .NET runtime opens at run time rather than links, on any host of the game or server:
# ICU (its Unicode tables: names are compared in normal form) and OpenSSL (its hashes and secure
# connections). Written as a Debian dependency, alternatives for the releases' library names.
RUNTIME_DEPENDS="libicu72 | libicu76 | libicu74 | libicu70, libssl3 | libssl3t64"

# publish PROJECT OUT: self-contained for 64-bit Linux, so the player's machine needs no .NET.
# Ready-to-run code (MOONRUN_READY_TO_RUN, on by default) spares the first start most of its
# compiling; bench/README.md has the measurement behind that choice.
publish_self_contained() {
  local project=$1 out=$2
  dotnet publish "$project" -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun="${MOONRUN_READY_TO_RUN:-true}" -o "$out" -v quiet -nologo >&2
  # The runtime's tracing provider links a tracing library the game never uses; the runtime
  # starts without it, and leaving it out keeps that library off the package's dependencies.
  rm -f "$out/libcoreclrtraceptprovider.so"
}

# write_launcher TOP NAME PROGRAM: TOP/bin/NAME, which starts TOP/lib/NAME/PROGRAM found beside
# itself, so it works installed under /usr and from wherever a tarball was unpacked.
write_launcher() {
  local top=$1 name=$2 program=$3
  install -d "$top/bin"
  printf '#!/bin/sh\n# Starts %s from the folder it was installed in (../lib/%s beside this launcher).\nhere=$(dirname "$(readlink -f "$0")")\nexec "$here/../lib/%s/%s" "$@"\n' \
    "$program" "$name" "$name" "$program" > "$top/bin/$name"
  chmod 755 "$top/bin/$name"
}

# write_copyright PUBLISHED_DIR DEPS_JSON OUT: the machine-readable copyright file: the game's
# own paragraph, then every library the build carries, read from the build's dependency list,
# with its licence from packaging/libraries.tsv; fails naming any library missing there.
write_copyright() {
  python3 - "$1" "$2" "$3" <<'PY'
import json, sys
published, deps, out = sys.argv[1:4]
table = {}
for line in open("packaging/libraries.tsv", encoding="utf-8"):
    if line.startswith("#") or not line.strip():
        continue
    name, licence, holders = line.rstrip("\n").split("\t")
    table[name.lower()] = (name, licence, holders)
doc = json.load(open(deps, encoding="utf-8"))
target = max(doc["targets"].values(), key=len)  # the one for linux-x64
used = []
for key, lib in doc["libraries"].items():
    if lib["type"] == "project":
        continue
    name, version = key.split("/")
    assets = target.get(key, {})
    files = sorted({path.rsplit("/", 1)[-1] for part in ("runtime", "native") for path in assets.get(part, {})})
    used.append((name.removeprefix("runtimepack."), version, files))
missing = sorted({n for n, _, _ in used if n.lower() not in table})
if missing:
    sys.exit("packaging/libraries.tsv has no licence for: " + ", ".join(missing))
with open(out, "w", encoding="utf-8") as f:
    f.write("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n")
    f.write("Upstream-Name: Moonrun\n\n")
    f.write("Files: *\nCopyright: 2027 The Moonrun team\nLicense: Moonrun\n"
            " Moonrun, its pictures, music and sounds are made by the Moonrun team. You may\n"
            " install and play it, and give this package to others unchanged.\n"
            " The libraries below are the works of their authors, under their own licences.\n")
    for name, version, files in sorted(used, key=lambda u: u[0].lower()):
        if not files:
            continue  # a package of build-time pieces only: nothing of it is shipped
        _, licence, holders = table[name.lower()]
        listed = "\n ".join(f"{published}/{file}" for file in files)
        f.write(f"\nFiles: {listed}\nComment: {name} {version}\nCopyright: {holders}\nLicense: {licence}\n")
    f.write("\n" + open("packaging/licence-texts.txt", encoding="utf-8").read())
PY
}
