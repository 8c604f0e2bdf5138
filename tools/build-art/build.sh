#!/usr/bin/env bash
# Rebuilds every sprite atlas and picture under content/ from content/art-src/.
# Needs rsvg-convert (Debian: librsvg2-bin) and ImageMagick's montage for the contact sheet.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
dotnet run --project "$here/BuildArt.csproj" -c Release -- "$root" "$@"
