#!/bin/bash
# Publishes the native build of Kaudi.Cli (precompiled and trimmed: no JIT, so no warm-up) and prints
# its path, src/Kaudi.Cli/bin/native/Kaudi.Cli.
#   native-cli.sh [repository folder]   (default: the repository this script is in)
# The link step needs a C toolchain: clang, or gcc where there is no clang (apt-get install gcc).
# The native build has every command but loadtest and online-play, which need the JIT build.
set -euo pipefail
REPO=${1:-$(cd "$(dirname "$0")/.." && pwd)}
OUT="$REPO/src/Kaudi.Cli/bin/native"
case "$(uname -m)" in
  x86_64) RID=linux-x64 ;;
  aarch64) RID=linux-arm64 ;;
  *) echo "native-cli.sh: no native build for $(uname -m)" >&2; exit 2 ;;
esac
LINKER=()
if ! command -v clang > /dev/null; then
  command -v gcc > /dev/null || { echo "native-cli.sh: the link step needs clang or gcc" >&2; exit 2; }
  LINKER=(-p:CppCompilerAndLinker=gcc)
fi
dotnet publish "$REPO/src/Kaudi.Cli" -c Release -r "$RID" -p:KaudiNative=true "${LINKER[@]}" -o "$OUT" -v q -nologo >&2
echo "$OUT/Kaudi.Cli"
